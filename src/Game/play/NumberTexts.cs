using System.Globalization;

namespace Tessel.Play;

/// <summary>
/// Decimal texts of small numbers, each made once: a volley changes block numbers on every hit, shows a
/// score for every kill and counts the ball label down at every launch, and a new string each time would
/// be garbage in every frame of it. Main thread only.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 below this are kept; others are formatted each time.</summary>
    public const int Kept = 4096;

    private static readonly string?[] Plain = new string?[Kept];
    private static readonly string?[] Plus = new string?[Kept];
    private static readonly string?[] Times = new string?[Kept];

    /// <summary>"12".</summary>
    public static string Of(int value) =>
        (uint)value < Kept ? Plain[value] ??= Format(value) : Format(value);

    /// <summary>"+12", the score of a kill.</summary>
    public static string WithPlus(int value) =>
        (uint)value < Kept ? Plus[value] ??= "+" + Of(value) : "+" + Format(value);

    /// <summary>"X12", the ball label's count.</summary>
    public static string WithTimes(int value) =>
        (uint)value < Kept ? Times[value] ??= "X" + Of(value) : "X" + Format(value);

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}

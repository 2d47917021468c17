using Ostrel;

namespace Tessel;

/// <summary>
/// The tables the shop, gift bags and promotions read: the loaded table of the sheet pool, or the one
/// <see cref="source"/> gives (tests hand in the shipped tables without a pool module).
/// </summary>
public static class MMetaSheets
{
    /// <summary>Gives a table by its type; null falls back to the sheet pool.</summary>
    public static Func<Type, IVSheetData?>? source { get; set; }

    /// <summary>The loaded table T, or null while it is not loaded.</summary>
    public static T? Get<T>() where T : class, IVSheetData =>
        source?.Invoke(typeof(T)) as T ?? V.Pool<VSheetDataPool>()?.GetSheet<T>();
}

/*
 * Turns the platform's reported language into an ELanguage and turns an ELanguage into the
 * lower-case name used by configuration and text columns. System reads the platform's language
 * code and culture name on each access and passes both to FromCulture, which keeps no state.
 * Chinese is decided there from the culture name, and other codes go through a fixed table. A code
 * that is missing or not in the table gives Unknown instead of an exception.
 */
using Engine;

namespace Ostrel;

/// <summary>Languages, numbered as stored; the lower-case name is what config.ini and the Text table's columns use.</summary>
public enum ELanguage
{
    /// <summary>
    /// Member names matter as much as the numbers, because LowerName derives its text from them:
    /// ChineseSimplified becomes "chinesesimplified", so renaming a member also changes the column
    /// and setting name.
    /// </summary>
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6,
    Czech = 7, Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13,
    French = 14, German = 15, Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19,
    Indonesian = 20, Italian = 21, Japanese = 22, Korean = 23, Latvian = 24, Lithuanian = 25,
    Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29, Russian = 30, SerboCroatian = 31,
    Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36, Turkish = 37,
    Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

/// <summary>The machine's language as an <see cref="ELanguage"/>.</summary>
public static class ELanguages
{
    /// <summary>
    /// Keys match in any case, and several codes may share a language, as "no", "nb" and "nn" do,
    /// so the table cannot be reversed. "zh" has no entry because FromCulture answers it before the
    /// lookup.
    /// </summary>
    private static readonly Dictionary<string, ELanguage> _byIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = ELanguage.Afrikaans, ["ar"] = ELanguage.Arabic, ["eu"] = ELanguage.Basque,
        ["be"] = ELanguage.Belarusian, ["bg"] = ELanguage.Bulgarian, ["ca"] = ELanguage.Catalan,
        ["cs"] = ELanguage.Czech, ["da"] = ELanguage.Danish, ["nl"] = ELanguage.Dutch,
        ["en"] = ELanguage.English, ["et"] = ELanguage.Estonian, ["fo"] = ELanguage.Faroese,
        ["fi"] = ELanguage.Finnish, ["fr"] = ELanguage.French, ["de"] = ELanguage.German,
        ["el"] = ELanguage.Greek, ["he"] = ELanguage.Hebrew, ["hu"] = ELanguage.Hungarian,
        ["is"] = ELanguage.Icelandic, ["id"] = ELanguage.Indonesian, ["it"] = ELanguage.Italian,
        ["ja"] = ELanguage.Japanese, ["ko"] = ELanguage.Korean, ["lv"] = ELanguage.Latvian,
        ["lt"] = ELanguage.Lithuanian, ["no"] = ELanguage.Norwegian, ["nb"] = ELanguage.Norwegian,
        ["nn"] = ELanguage.Norwegian, ["pl"] = ELanguage.Polish, ["pt"] = ELanguage.Portuguese,
        ["ro"] = ELanguage.Romanian, ["ru"] = ELanguage.Russian, ["sr"] = ELanguage.SerboCroatian,
        ["hr"] = ELanguage.SerboCroatian, ["bs"] = ELanguage.SerboCroatian, ["sh"] = ELanguage.SerboCroatian,
        ["sk"] = ELanguage.Slovak, ["sl"] = ELanguage.Slovenian, ["es"] = ELanguage.Spanish,
        ["sv"] = ELanguage.Swedish, ["th"] = ELanguage.Thai, ["tr"] = ELanguage.Turkish,
        ["uk"] = ELanguage.Ukrainian, ["vi"] = ELanguage.Vietnamese,
    };

    /// <summary>The language a culture names: Chinese is split by script or region; anything unknown is Unknown.</summary>
    public static ELanguage FromCulture(string? isoCode, string? cultureName)
    {
        // A null key would make the dictionary lookup throw. The culture name alone is not enough:
        // without a code, even "zh-TW" gives Unknown.
        if (string.IsNullOrEmpty(isoCode)) return ELanguage.Unknown;
        if (string.Equals(isoCode, "zh", StringComparison.OrdinalIgnoreCase))
        {
            var name = cultureName ?? "";
            // Either a script or a region decides: "zh-Hant" matches by its script, "zh-TW" by its
            // ending.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
                return ELanguage.ChineseTraditional;
            if (name.Contains("Hans", StringComparison.OrdinalIgnoreCase) || name.EndsWith("CN", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("SG", StringComparison.OrdinalIgnoreCase))
                return ELanguage.ChineseSimplified;
            // A bare "zh", or a null culture name, matches neither test and stays the general
            // Chinese.
            return ELanguage.Chinese;
        }
        // A failed lookup leaves the out value at 0, which is Afrikaans, so the result must be
        // checked. Only the bare code matches: "en" is found, "en-US" gives Unknown.
        return _byIsoCode.TryGetValue(isoCode, out var language) ? language : ELanguage.Unknown;
    }

    /// <summary>The system language the platform reports.</summary>
    public static ELanguage System => FromCulture(Platform.SystemLanguage, Platform.SystemCultureName);

    /// <summary>The language's name in lower case, as columns and config.ini spell it.</summary>
    public static string LowerName(this ELanguage language) => language.ToString().ToLowerInvariant();
}

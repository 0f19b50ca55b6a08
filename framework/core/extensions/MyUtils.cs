/*
 * Answers three kinds of question: the current time since the Unix epoch, the platform name, and
 * the device's language. The language goes through two tables: the system culture's two-letter
 * name is looked up to give an enumeration value, and that value's number then indexes the array
 * of codes to return. The enumeration's numbering and the array's order therefore have to change
 * together. Nothing is cached, so each call reads the clock or culture again.
 */
using System.Globalization;
using Engine;

namespace Korvo.Extension;

/// <summary>System languages in the engine's numbering.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The numbers double as positions in Codes: Afrikaans = 0 reads "AF", English = 10 reads "EN".
    /// </summary>
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    /// <summary>
    /// Vietnamese = 39 is the last value with an entry in Codes. 40 to 42 lie past its end and get
    /// the fallback, so a code appended there would be picked up by ChineseSimplified.
    /// </summary>
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42,
}

/// <summary>Clock and device queries.</summary>
public static class MyUtils
{
    /// <summary>The engine's platform value for Android.</summary>
    public const int platform = 11;

    // Codes by language index; the odd ones (BY, CN, IN, IW, SH, VN) are the codes this system stores.
    private static readonly string[] Codes =
    {
        "AF", "AR", "EU", "BY", "BG", "CA", "CN", "CS", "DA", "NL", "EN", "ET", "FO", "FI", "FR", "DE", "EL", "IW", "HU", "IS",
        "IN", "IT", "JA", "KO", "LV", "LT", "NO", "PL", "PT", "RO", "RU", "SH", "SK", "SL", "ES", "SV", "TH", "TR", "UK", "VN",
    };

    /// <summary>
    /// Keys are culture names, which can differ from the codes given out: "be" finds Belarusian =
    /// 3, whose code is "BY". Several keys may share a language, as "nb", "nn" and "no" do. "zh"
    /// carries no script, so detection gives Chinese, not the simplified or traditional value.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese, ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch, ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese, ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German, ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak, ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish, ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian, ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// Counted in UTC, so time zones and daylight saving do not shift it, but a change to the
    /// system clock does. The fraction is kept; one day after the epoch gives 86400.
    /// </summary>
    public static double GetCurrentTimeInSeconds() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public static double GetCurrentTimeInMilliseconds() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>
    /// A fixed answer; the device is not queried.
    /// </summary>
    public static string GetCurrentRuntimePlatform() => "android";

    /// <summary>The device's language, from the user-interface culture of the system.</summary>
    public static SystemLanguage SystemLanguage =>
        ByIsoCode.TryGetValue(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName, out var l) ? l : SystemLanguage.Unknown;

    /// <summary>
    /// With a Vietnamese culture, "vi" finds Vietnamese = 39, Codes[39] is "VN", and "vn" is
    /// returned.
    /// </summary>
    public static string GetLanguageCode() => GetLanguageCode(SystemLanguage);

    /// <summary>Logs "Lang: " and the upper-case code, returns the code in lower case; languages outside the table give "en".</summary>
    public static string GetLanguageCode(SystemLanguage language)
    {
        // An enumeration variable can hold any integer, so both ends are checked before indexing.
        int i = (int)language;
        string code = i >= 0 && i < Codes.Length ? Codes[i] : "EN";
        Log.Info("Lang: " + code);
        return code.ToLowerInvariant();
    }
}

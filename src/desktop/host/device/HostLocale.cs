namespace Orvu.Desktop;

/// <summary>The language and country of the device, in the app's codes: "en", "zh", "zht"; "US".</summary>
public sealed record HostLocale(string Language, string Country = HostLocale.UnknownCountry)
{
    private const string UnknownCountry = "ZZ";

    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The language in the form of <see cref="Device.SystemLanguage"/>.</summary>
    public string EnglishName => Language switch
    {
        "zh" => "ChineseSimplified",
        "zht" => "ChineseTraditional",
        "ar" => "Arabic",
        "es" => "Spanish",
        "fr" => "French",
        "id" => "Indonesian",
        "it" => "Italian",
        "ja" => "Japanese",
        "ko" => "Korean",
        "pt" => "Portuguese",
        "ru" => "Russian",
        "th" => "Thai",
        "vi" => "Vietnamese",
        _ => "English",
    };

    public static HostLocale FromEnvironment() =>
        Parse(Variables.Select(Environment.GetEnvironmentVariable).FirstOrDefault(value => !string.IsNullOrEmpty(value)) ?? "");

    /// <summary>Reads a POSIX locale such as "zh_TW.UTF-8". One that names no language gives English.</summary>
    internal static HostLocale Parse(string name) => name.Split('.', '@')[0].Split('_') switch
    {
        ["zh", "TW" or "HK" or "MO"] parts => new("zht", parts[1]),
        [{ Length: 2 or 3 } language, var country] => new(language, country),
        [{ Length: 2 or 3 } language] => new(language),
        _ => new("en"),
    };
}

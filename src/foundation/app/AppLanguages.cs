namespace Lumwick.Orvu;

/// <summary>The languages that the app supports, named by their codes.</summary>
public enum Languages
{
    NONE,
    AR,
    DE,
    EN,
    ES,
    FR,
    IT,
    HI,
    ID,
    JA,
    KO,
    MS,
    PL,
    PT,
    RU,
    TH,
    TR,
    VI,
    ZH,
    ZHT,
}

/// <summary>The codes and Chinese display names of the supported languages.</summary>
public static class AppLanguages
{
    private static readonly OrderedDictionary<Languages, string> Descriptions = new()
    {
        [Languages.AR] = "阿拉伯语",
        [Languages.DE] = "德语",
        [Languages.EN] = "英语",
        [Languages.ES] = "西班牙语",
        [Languages.FR] = "法语",
        [Languages.IT] = "意大利语",
        [Languages.HI] = "印度语",
        [Languages.ID] = "印尼语",
        [Languages.JA] = "日语",
        [Languages.KO] = "韩语",
        [Languages.MS] = "马来语",
        [Languages.PL] = "波兰语",
        [Languages.PT] = "葡萄牙语",
        [Languages.RU] = "俄语",
        [Languages.TH] = "泰语",
        [Languages.TR] = "土耳其语",
        [Languages.VI] = "越南语",
        [Languages.ZH] = "简体",
        [Languages.ZHT] = "繁体",
    };

    public static string ToText(Languages language, bool lower = false, string? append = null) =>
        (lower ? language.ToString().ToLowerInvariant() : language.ToString()) + append;

    public static List<string> ToList(bool lower = false, string? append = null) =>
        [.. Descriptions.Keys.Select(language => ToText(language, lower, append))];

    public static string[] ToArray(bool lower = false, string? append = null) => [.. ToList(lower, append)];

    /// <summary>
    /// The display name, followed by the code when <paramref name="fullname"/> is set. Empty for an unknown language.
    /// </summary>
    public static string GetDesc(Languages language, bool fullname = false)
    {
        if (!Descriptions.TryGetValue(language, out var description))
            return "";

        return fullname ? $"{description}({language})" : description;
    }

    /// <summary>The display name for an upper-case code.</summary>
    public static string GetDesc(string? language, bool fullname = false) => GetDesc(FromCode(language), fullname);

    /// <summary>The language of a code in any letter case, or <see cref="Languages.NONE"/>.</summary>
    public static Languages ToEnum(string? language) => FromCode(language?.ToUpperInvariant());

    private static Languages FromCode(string? code) => Descriptions.Keys.FirstOrDefault(language => language.ToString() == code);
}

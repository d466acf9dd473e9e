namespace Lumwick.Orvu.Assets;

/// <summary>
/// Turns a key that begins with "$" into the addresses of its language variants. Until a variant in another language than the
/// device's has loaded, all supported languages are tried; from then on only that one.
/// </summary>
internal sealed class LanguageFallback
{
    private const string Placeholder = "$";
    private const string Separator = "_";
    private const string PreferredLanguage = "en";

    private static readonly List<string> Prefixes = AppLanguages.ToList(lower: true, Separator);

    private List<string>? _candidates;
    private string? _fallbackPrefix;

    /// <summary>While the fallback is sought, failures are expected and are not reported.</summary>
    public bool IsSeeking { get; private set; }

    private static string DevicePrefix => Sys.Info.Language + Separator;

    /// <summary>
    /// The languages of the main catalogs without the device's, English first; null while no catalog is loaded.
    /// </summary>
    public static List<string>? SupportedLanguages()
    {
        if (CatalogKit.CatalogDic.Count == 0)
            return null;

        var languages = CatalogKit.CatalogDic.Values
            .SelectMany(catalogs => catalogs.Find(catalog => catalog.Id == ContentCatalog.MainId)?.Languages ?? [])
            .ToList();

        var own = languages.FindIndex(language => language.StartsWith(Sys.Info.Language, StringComparison.Ordinal));
        if (own >= 0)
            languages.RemoveAt(own);

        if (languages.IndexOf(PreferredLanguage) is > 0 and var preferred)
            (languages[0], languages[preferred]) = (languages[preferred], languages[0]);

        return languages;
    }

    public List<string> AddressesOf(string key)
    {
        if (!IsLocalised(key))
            return [key];

        if (_candidates is null && (_candidates = SupportedLanguages()) is not null)
            AssetLoggers.Assets.Info($"[FormatBundleName]maybeLanguages: {string.Join(", ", _candidates)}");

        var addresses = new List<string>();
        var own = key.Replace(Placeholder, DevicePrefix);
        if (IsListed(own))
        {
            addresses.Add(own);
            AssetLoggers.Assets.Info($"[FormatBundleName]isFound: {own}, all: {own}");
        }

        if (_fallbackPrefix is not null)
        {
            addresses.Add(key.Replace(Placeholder, _fallbackPrefix));
        }
        else if (_candidates is [_, ..])
        {
            IsSeeking = true;
            addresses.AddRange(_candidates.Select(language => key.Replace(Placeholder, language + Separator)));
        }

        AssetLoggers.Assets.Info($"[FormatBundleName]bundleNames: {string.Join(", ", addresses)}");
        return addresses;
    }

    public void NoteLoaded(string key, string address)
    {
        if (!IsSeeking || !IsLocalised(key))
            return;

        var prefix = Prefixes.Find(candidate => address.StartsWith(candidate, StringComparison.Ordinal));
        if (prefix is null || prefix == DevicePrefix)
            return;

        (IsSeeking, _fallbackPrefix) = (false, prefix);
        AssetLoggers.Assets.Info($"[SeekBackLanguage]找到回滚的语言：{prefix}  {address}");
    }

    private static bool IsLocalised(string key) => key.StartsWith(Placeholder, StringComparison.Ordinal);

    /// <summary>Catalogs list "atlas", not its part "atlas[icon]".</summary>
    private static bool IsListed(string address)
    {
        var whole = address.Contains(']') ? address.Split('[')[0] : address;
        return CatalogKit.CatalogDic.Values.SelectMany(catalogs => catalogs).Any(catalog => catalog.Locations.ContainsKey(whole));
    }
}

namespace Lumwick.Orvu.Product;

public sealed partial class LWServerDataRequest
{
    public const string SERVER_URL_INDEX_KEY = "serverUrlIndex";

    private const string SettingsRegion = ".orvu";
    private const int TestMode = 0;
    private const int ProductionMode = 1;
    private const int HighestMode = 2;

    private static int? _serverMode;

    /// <summary>The domain under which the maker's services stand: a setting of the deployment.</summary>
    public static string ServiceDomain { get; set; } = "lumwick.invalid";

    /// <summary>The base address of the application server: a setting of the deployment.</summary>
    public static string PhpServerUrl { get; set; } = "https://app.lumwick.invalid/";

    /// <inheritdoc cref="PhpServerUrl"/>
    public static string PhpBetaServerUrl { get; set; } = "https://beta-app.lumwick.invalid/";

    /// <summary>The saved choice of servers, from 0 to 2. It starts as 0 in a debug build and as 1 in any other.</summary>
    public static int ServerMode
    {
        get
        {
            if (_serverMode is { } known)
                return known;

            var settings = Save.Regions[SettingsRegion];
            if (!settings.Has(SERVER_URL_INDEX_KEY))
                settings.IntValue[SERVER_URL_INDEX_KEY] = Sys.Info.IsDebugBuild ? TestMode : ProductionMode;

            return (_serverMode = Math.Clamp(settings.IntValue[SERVER_URL_INDEX_KEY], TestMode, HighestMode)).Value;
        }
        set
        {
            _serverMode = Math.Clamp(value, TestMode, HighestMode);
            Save.Regions[SettingsRegion].IntValue[SERVER_URL_INDEX_KEY] = _serverMode.Value;
        }
    }

    /// <summary>The base address of one of the maker's services. Its label alone tells test from production.</summary>
    public static string GetMainstayBaseUrl(string subDomain) => $"https://{subDomain}.{ServiceDomain}/";

    /// <inheritdoc cref="GetMainstayBaseUrl(string)"/>
    public static string GetMainstayBaseUrl(string subDomain, int mode, bool endWithSlash) =>
        endWithSlash ? GetMainstayBaseUrl(subDomain) : GetMainstayBaseUrl(subDomain).TrimEnd('/');

    /// <inheritdoc cref="GetMainstayBaseUrl(string)"/>
    public static string GetMainstayBaseUrl(string subDomain, bool debug, bool endWithSlash) =>
        GetMainstayBaseUrl(subDomain, debug ? TestMode : ProductionMode, endWithSlash);

    public static string GetPhpServerBaseUrl(bool beta) => beta ? PhpBetaServerUrl : PhpServerUrl;

    public static string CombineUrl(string a, string b) => (a.EndsWith('/') ? a : a + "/") + (b.StartsWith('/') ? b[1..] : b);

    /// <summary>Appends the pairs to an address, escaped.</summary>
    public string StitchQueryString(string url, IDictionary<string, string>? query)
    {
        if (query is not { Count: > 0 })
            return url;

        var pairs = query.Select(pair => $"{Uri.EscapeDataString(pair.Key)}={Uri.EscapeDataString(pair.Value)}");
        return url + (url.Contains('?') ? '&' : '?') + string.Join('&', pairs);
    }
}

namespace Home;

/// <summary>
/// What the server's list last said of each sub-app, in each language: a sub-app that it no longer lists but that stays on the
/// device keeps its name and its cover on the home screen.
/// </summary>
internal static class KeptOffers
{
    private const string RegionName = "home";

    private static Save.IRegion Region => Save.Regions[RegionName];

    private static string Language => Sys.Info.Language;

    /// <summary>Keeps what the list says of a sub-app, for the day that it says nothing.</summary>
    public static void Keep(string id, string? name, string? coverUrl)
    {
        Set(NameKey(id), name);
        Set(CoverKey(id), coverUrl);
    }

    /// <summary>The name that the list last gave the sub-app in the device's language; a plain word for a game otherwise.</summary>
    public static string NameOf(string id) => Region.StringValue[NameKey(id)] is { Length: > 0 } name ? name : Words.AGame;

    public static string? CoverOf(string id) => Region.StringValue[CoverKey(id)] is { Length: > 0 } url ? url : null;

    private static string NameKey(string id) => $"name/{Language}/{id}";

    private static string CoverKey(string id) => $"cover/{id}";

    private static void Set(string key, string? value)
    {
        if (value is { Length: > 0 } && Region.StringValue[key] != value)
            Region.StringValue[key] = value;
    }
}

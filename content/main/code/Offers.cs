using Lumwick.Orvu.SubAppSys;
using Lumwick.Zorv;

namespace Home;

/// <summary>Which sub-apps the home screen offers, and which of them can start at once.</summary>
internal static class Offers
{
    private static string Folder => Path.Combine(SubAppMan.RootDataFolder, SubAppManUtil.SUB_APP_FOLDER_NAME);

    /// <summary>Those that the server lists, in its order, then any other that is on the device.</summary>
    public static IEnumerable<string> Ids() => Listed().Union(Installed());

    /// <summary>An update comes first, unless there is no network to fetch it.</summary>
    public static bool IsPlayable(string id)
    {
        var data = SubAppMan.GetData(id);
        return Sys.Info.NetworkInfo == Sys.NetworkInfoValue.Disconnected
            ? data.CheckIsInstalled() && !SubAppManUtil.HasUnsafeMark(data.WritableFolder, checkExpiration: true)
            : data.CheckPlayable();
    }

    /// <summary>The data service answers only for an id that it is given, so the ids come from its cache file.</summary>
    private static IEnumerable<string> Listed()
    {
        var cache = Path.Combine(Folder, SubAppDataHelper.SERVER_DATA_FILE_NAME);
        if (!SubAppDataService.Current.HasData || !FiDi.Exists(cache).IsFile)
            return [];

        var home = SubAppDataHelper.GetServerSubAppId(SubAppMan.DefaultSubAppId);
        var list = LWJson.DeserializeSafeMode(FiDi.ReadAllText(cache))?.To<BundleSubAppDataModel>();
        return (list?.SubApps ?? []).Select(offer => offer.Id).Where(id => id != home && IsFolderName(id));
    }

    private static IEnumerable<string> Installed() =>
        FiDi.GetDirectories(Folder).Select(folder => Path.GetFileName(folder)).Where(IsPlayable).Order(StringComparer.Ordinal);

    private static bool IsFolderName(string id) => id is not (null or "" or "." or "..") && !id.AsSpan().ContainsAny('/', '\\');
}

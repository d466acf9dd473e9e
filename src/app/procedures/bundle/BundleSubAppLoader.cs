namespace App.Main;

/// <summary>Builds a sub-app from the entries and launch options in its folder.</summary>
public sealed class BundleSubAppLoader : ISubAppLoader
{
    /// <summary>Null, with an error in the log, when the sub-app has no usable entries.</summary>
    public static SubApp? LoadSubApp(string id, SubAppLaunchMode launchMode)
    {
        var data = SubAppMan.GetData(id);
        if (data.GetBetterPerfFilePathSync(SubAppManUtil.FILE_NAME_ENTRIES) is not { Length: > 0 } path)
        {
            Log.Error($"子包{id}目录下无法找到entries.json");
            return null;
        }

        if (ParseEntries(FiDi.ReadAllText(path)) is not [var first, ..] entries)
        {
            Log.Error("无法读取子包目录下的entries.json");
            return null;
        }

        Log.Info($"entries: {first.label}");
        return new(id, launchMode, new() { Entries = entries, Options = SubAppManUtil.ReadLaunchOptions(data) ?? [] }, data);
    }

    public SubApp? LoadApp(string subAppId, SubAppLaunchMode mode) => TryLoadApp(subAppId, mode);

    public SubApp? TryLoadApp(string subAppId, SubAppLaunchMode launchMode)
    {
        Log.Info($"开始加载子包{subAppId}");
        return LoadSubApp(subAppId, launchMode);
    }

    /// <summary>Null when the text is not a JSON list.</summary>
    internal static SubAppEntryData[]? ParseEntries(string json) =>
        LWJson.DeserializeSafeMode(json)?.AsList<SubAppEntryData>()?.OfType<SubAppEntryData>().ToArray();
}

namespace Lumwick.Orvu.SubAppSys;

public static partial class SubAppManUtil
{
    private const string JitFlagsOption = "jitFlags";

    /// <summary>The options for this app's project code, else the general ones; null when there are none to read.</summary>
    public static Dictionary<string, LWJsonObject>? ReadLaunchOptions(SubAppManagementData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string[] names = [$"launchOptions.{SubAppMan.ProjectCode}.json", FILE_NAME_LAUNCH_OPTIONS];
        if (Array.Find(names, data.FileExists) is { } name && data.GetBetterPerfFilePathSync(name) is { } path)
            return ReadLaunchOptionsInternal(path);

        Logger.Info("无法获取子包的launchOptions，路径：");
        return null;
    }

    /// <inheritdoc cref="ReadLaunchOptions"/>
    public static Dictionary<string, LWJsonObject>? ReadLaunchOptionsById(string id) => ReadLaunchOptions(SubAppMan.GetData(id));

    public static Dictionary<string, LWJsonObject>? ReadLaunchOptionsInternal(string path)
    {
        if (HasUnsafeMark(FolderPaths.ParentOf(path), checkExpiration: true))
            return null;

        if (!FiDi.Exists(path).IsFile)
        {
            Logger.Info($"无法找到子包launchOptions,路径：{path}");
            return null;
        }

        var options = LWJson.DeserializeSafeMode(FiDi.ReadAllText(path))?.AsDictionary();
        if (options is null)
            Logger.Error("无法读取子包目录下的options.json");

        return options;
    }

    /// <summary>The launch option "jitFlags" of the current sub-app; 0 when there is none.</summary>
    public static int GetCurrentSubAppJitFlags()
    {
        try
        {
            var options = SubAppSystem.IsCurrentValid() ? SubAppSystem.CurrentSubApp.LaunchArgs.Options : null;
            return options?.GetValueOrDefault(JitFlagsOption)?.AsInt() ?? 0;
        }
        catch (Exception failure)
        {
            Logger.Exception(failure);
            return 0;
        }
    }
}

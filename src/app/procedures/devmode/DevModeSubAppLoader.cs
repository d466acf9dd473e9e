namespace App.Main;

/// <summary>Builds the sub-app under development from the project's configuration folder, and any other as installed.</summary>
public sealed class DevModeSubAppLoader : ISubAppLoader
{
    /// <summary>Relative to the working directory.</summary>
    internal const string ConfigFolder = "Assets/Hotfix/~Config";

    private readonly BundleSubAppLoader _bundleLoader = new();

    static DevModeSubAppLoader() => Engine.Stopped += () => NoSceneSwitching = false;

    /// <summary>Whether the sub-app under development that is created now starts in the active scene.</summary>
    public static bool NoSceneSwitching { get; set; }

    public SubApp? LoadApp(string subAppId, SubAppLaunchMode mode)
    {
        if (subAppId != SubAppMan.DefaultSubAppId)
            return _bundleLoader.TryLoadApp(subAppId, mode);

        var options = ReadConfig("launchOptions.dev.json") ?? ReadConfig(SubAppManUtil.FILE_NAME_LAUNCH_OPTIONS);
        var arguments = new SubAppLaunchArgs
        {
            Entries = ReadConfig(SubAppManUtil.FILE_NAME_ENTRIES) is { } entries ? BundleSubAppLoader.ParseEntries(entries)
                : null,
            Options = LWJson.Deserialize(options)?.AsDictionary(),
            NoSceneSwitching = NoSceneSwitching,
        };
        return new(subAppId, mode, arguments, SubAppMan.GetData(subAppId));
    }

    /// <summary>Null when the folder has no such file.</summary>
    internal static string? ReadConfig(string fileName) =>
        Path.Combine(ConfigFolder, fileName) is var path && File.Exists(path) ? File.ReadAllText(path) : null;
}

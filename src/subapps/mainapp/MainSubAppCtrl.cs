namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Updates the main sub-app: a newer version is downloaded beside the running one, and swapped in at the next start.
/// </summary>
public static partial class MainSubAppCtrl
{
    public const string SUBAPP_ID = "main";
    public const string FOLDER_NAME = SubAppManUtil.MAIN_SUBAPP_FOLDER_NAME;
    public const string UPDATE_FOLDER_NAME = FOLDER_NAME + ".new";
    public const string BACKUP_FOLDER_NAME = FOLDER_NAME + ".old";

    private const string ReviewProjectCode = "ue";

    static MainSubAppCtrl() => Engine.Stopped += () => (LatestData, Updated) = (null, false);

    /// <summary>The server's newest version; null until the list has been fetched.</summary>
    public static BundleSubAppDataModel.SubAppModel? LatestData { get; set; }

    /// <summary>Whether this start swapped an update in.</summary>
    public static bool Updated { get; set; }

    private static Log.ILogger Logger => Log.GetLogger(nameof(MainSubAppCtrl));

    private static string MainFolder => ResourceRootFromPersistantData(FOLDER_NAME);

    private static string UpdateFolder => ResourceRootFromPersistantData(UPDATE_FOLDER_NAME);

    private static string BackupFolder => ResourceRootFromPersistantData(BACKUP_FOLDER_NAME);

    public static string ResourceRootFromPersistantData(string folderName) => Path.Combine(SubAppMan.RootDataFolder, folderName);

    /// <summary>
    /// Swaps in a staged update. Call it after the registry has started, and before the main sub-app is loaded.
    /// </summary>
    public static async Task Initialize()
    {
        DebugOptions.AddButton("清理主包", DeleteAll);
        if (ZorvCfg.App.ProjectCode() is SubAppDataHelper.StandaloneProjectCode or ReviewProjectCode)
            return;

        try
        {
            await TryCopyFromUpdateFolder();
        }
        catch (Exception failure)
        {
            // The app must start, on the version that it has.
            Log.Exception(failure);
        }
    }

    /// <summary>Stages the server's version in the background, if that is newer. The outcome is only logged.</summary>
    public static void CheckUpdate() => CheckUpdateFromServer(force: false).Forget();

    /// <summary>Like <see cref="CheckUpdate"/>, whatever the versions.</summary>
    public static void ForceCheckUpdate() => CheckUpdateFromServer(force: true).Forget();

    public static async Task CheckUpdateFromServer(bool force)
    {
        Logger.Info("开始检测主体子包更新");
        if (LatestData is not { } latest)
        {
            Logger.Info("默认子包最新数据不存在，放弃更新");
            return;
        }

        var installed = SubAppMan.DefaultSubAppData.InstalledVersion;
        if (DottedVersion.Compare(latest.VersionCode, installed) <= 0)
        {
            Logger.Info(force ? "忽略版本号强制更新" : $"目标版本{latest.VersionCode}不大于当前版本{installed}，放弃更新。");
            if (!force)
                return;
        }

        if (Sys.Info.HasFreeDiskSpace)
            await Stage(latest);
        else
            Logger.Info("设备空间不足，放弃更新");
    }

    private static async Task Stage(BundleSubAppDataModel.SubAppModel latest)
    {
        try
        {
            var upgrader = new MainSubAppUpgrader(SubAppMan.GetData(SubAppMan.DefaultSubAppId), latest, UpdateFolder);
            await upgrader.StartDownload(CancellationToken.None, progressReporter: null);
            Logger.Info(upgrader.FileDownloaded < 1 ? "主体子包更新失败：没有下载任何文件" : "主体子包更新成功!");
        }
        catch (Exception failure) when (failure is not OperationCanceledException)
        {
            Log.Error(failure);
        }
    }

    private static void DeleteAll()
    {
        Array.ForEach([MainFolder, UpdateFolder, BackupFolder], folder => FiDi.Delete(folder));
        Log.Info("主体子包清理完毕！建议重启app！");
    }
}

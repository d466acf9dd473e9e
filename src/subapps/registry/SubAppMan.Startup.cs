using Lumwick.Orvu.Assets;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

public static partial class SubAppMan
{
    private static readonly Version OldestSupportedVersion = new(3, 0, 0);

    /// <summary>
    /// Takes over the packaged sub-apps and deletes whatever is half-written, broken or too old. A fault in the packaged
    /// files ends it with an error; one in the installed files only costs that sub-app.
    /// </summary>
    public static async Task Initialize()
    {
        try
        {
            LoadSettings();
            SubAppFiles.Lookup = GetData;
            _defaultEmbedded = new(DefaultSubAppId, LoadVersion(GetStreamingFolderForEmbededSubApp(DefaultSubAppId)));
            Logger.Info($"defaultSubAppStreamVersion: {_defaultEmbedded.Version}");

            TakeOver(_defaultEmbedded);
            DefaultSubAppData = GetData(DefaultSubAppId);
            RemoveAllUnsafeSegments(DefaultSubAppData);

            SearchEmbeddedSubApps();
            Embedded.ForEach(TakeOver);

            foreach (var folder in FiDi.GetDirectories(PathUtil.Combine(RootDataFolder, SUB_APP_FOLDER_NAME)))
                await ExamineInstalledAsync(folder);
        }
        finally
        {
            _initialized = true;
        }
    }

    /// <summary>Deletes every segment whose folder holds an unpack mark.</summary>
    public static void RemoveAllUnsafeSegments(SubAppManagementData data)
    {
        var marks = FiDi.GetFiles(data.WritableFolder, FILE_NAME_UNSAFE_MARK, SearchOption.AllDirectories);
        foreach (var folder in marks.Select(FolderPaths.ParentOf))
        {
            Logger.Info($"发现片段文件夹：{folder}存在解压验证文件，损坏的概率很大，遂删除。。");
            data.DeleteSegment(FolderPaths.NameOf(folder));
        }

        if (marks.Length > 0)
            data.RefreshInfo();
    }

    private static void LoadSettings()
    {
        Logger = Log.GetLogger(nameof(SubAppMan));
        var region = Save.Regions[SaveRegionName];
        _saveModel = (region.Has(nameof(SubAppMan)) ? region.TValue<SubAppManSaveModel>()[nameof(SubAppMan)] : null) ?? new();

        CheckInit();
        Logger.Info("initialize start1");

        ProjectCode = ZorvCfg.App.ProjectCode();
        Logger.Info($"project code: {ProjectCode}");
        DefaultSubAppId = ZorvCfg.App.SubAppCodeName()
            ?? throw new InvalidOperationException($"{ZorvCfg.BUILD_EXPORT_PATH} has no code_name to name the main sub-app.");
    }

    private static void TakeOver(EmbededSubAppInfo info)
    {
        // First, because reading the folder would delete a stale mark and so hide the damage.
        DeleteIfDamaged(GetWritableFolder(info.Id), info.Id);
        CreatePartialSubApp(info);
    }

    private static async Task ExamineInstalledAsync(string folder)
    {
        var id = FolderPaths.NameOf(folder);
        if (!FolderPaths.IsPlainName(id) || DeleteIfDamaged(folder, id))
            return;

        var data = GetData(id);
        if (!data.Exists)
        {
            Logger.Info($"发现子包文件缺失，正在删除子包：{id}");
            await FiDi.DeleteAsync(data.WritableFolder);
            data.RefreshInfo();
        }
        else if (data.StructInfo is { IsLegacy: true })
        {
            Logger.Info($"正在删除旧版本不兼容子包：{id}");
            await DeleteAsync(id);
        }
        else if (data.VersionInfo?.Version is { } version && Version.Parse(version) < OldestSupportedVersion)
        {
            Logger.Info($"正在删除不兼容版本的子包：{id}, version: {version}");
            await DeleteAsync(id);
        }

        RemoveAllUnsafeSegments(data);
    }

    private static bool DeleteIfDamaged(string folder, string id)
    {
        if (HasUnsafeMark(folder, checkExpiration: false))
            Logger.Info($"出现解压验证文件，子包{id}损坏的可能性很大，遂删除该子包。");
        else if (FindVersionFault(folder) is { } fault)
            Logger.Error($"Deleting the sub-app {id}, whose {FILE_NAME_VERSION} is broken: {fault}");
        else
            return false;

        DeleteSubAppInternal(folder, id);
        return true;
    }

    private static string? FindVersionFault(string folder)
    {
        try
        {
            var version = LoadVersion(folder).Version;
            return Version.TryParse(version, out _) ? null : $"\"{version}\" is not a dotted version.";
        }
        catch (LWJsonDeserializeException failure)
        {
            return failure.Message;
        }
    }
}

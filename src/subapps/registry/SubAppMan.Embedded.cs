using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

public static partial class SubAppMan
{
    private static readonly List<EmbededSubAppInfo> Embedded = [];
    private static EmbededSubAppInfo? _defaultEmbedded;

    /// <summary>Lists the sub-apps that the app package carries beside the main one.</summary>
    public static void SearchEmbeddedSubApps()
    {
        Embedded.Clear();
        foreach (var folder in FiDi.GetDirectories(PathUtil.Combine(StreamingAssetDataPath, SUB_APP_FOLDER_NAME)))
        {
            Logger.Info(folder);
            Embedded.Add(new(FolderPaths.NameOf(folder), LoadVersion(folder)));
        }
    }

    public static bool IsEmbededSubApp(string id) =>
        Embedded.Exists(info => info.Id.Equals(id, StringComparison.OrdinalIgnoreCase));

    /// <summary>Does nothing for an id that the app package does not carry.</summary>
    public static void CreatePartialSubApp(string id)
    {
        if ((id == DefaultSubAppId ? _defaultEmbedded : Embedded.Find(info => info.Id == id)) is { } embedded)
            CreatePartialSubApp(embedded);
    }

    /// <summary>Gives a packaged sub-app its description files in the writable folder, and clears out an older copy.</summary>
    public static void CreatePartialSubApp(EmbededSubAppInfo info)
    {
        var data = GetData(info.Id);
        var source = GetStreamingFolderForEmbededSubApp(info.Id);
        if (!FiDi.Exists(source))
            throw new DirectoryNotFoundException(source);

        var embedded = ReadStructureInfo(source) ?? new() { resourceType = SubAppStructInfo.RES_TYPE_LEGACY };
        var localVersion = PathUtil.Combine(data.WritableFolder, FILE_NAME_VERSION);
        if (data.Exists && (!FiDi.Exists(localVersion) || info.Version.GreaterThan(data.VersionInfo, compareRevision: true)))
        {
            Logger.Info($"内置子包{info.Id}版本号:{info.Version}高于本地子包版本号:{data.VersionInfo?.Version}，删除本地缓存资源");
            CleanUpOldVersionFiles(data, embedded);
        }
        else if (!data.Exists && FiDi.GetFiles(data.WritableFolder, "*", SearchOption.AllDirectories).Length > 0)
        {
            Logger.Info("发现极旧的子包版本，删除旧版本资源文件中");
            FiDi.Delete(data.WritableFolder);
        }

        var structureWritten = WritePartialStructure(data, embedded);
        var packagedVersion = PathUtil.Combine(source, FILE_NAME_VERSION);
        if (!FiDi.Exists(localVersion) && FiDi.Exists(packagedVersion))
        {
            FiDi.Copy(packagedVersion, localVersion);
            Logger.Info($"内置子包{info.Id}的版本号文件已拷贝");
        }

        if (structureWritten)
            data.RefreshInfo();
    }

    /// <summary>Deletes all local files but the integrity file and the segments that the app package does not carry.</summary>
    public static void CleanUpOldVersionFiles(SubAppManagementData data, SubAppStructInfo embeddedStructure)
    {
        try
        {
            FiDi.Delete(data.CacheFolder);
            if (embeddedStructure.embededSegments is { Length: > 0 } segments)
                data.DeleteSegments([NAME_COM_SEGMENT, .. segments]);

            DeleteAllBut(FILE_NAME_INTEGRITY, FiDi.GetFiles(data.WritableFolder));
            DeleteAllBut(SEGMENTS_FOLDER_NAME, FiDi.GetDirectories(data.WritableFolder));
        }
        catch (Exception failure)
        {
            Logger.Exception(failure);
        }
    }

    private static bool WritePartialStructure(SubAppManagementData data, SubAppStructInfo embedded)
    {
        var local = ReadStructureInfo(data.WritableFolder);
        var structure = local ?? embedded;
        if (!structure.MakePartial() && local is not null)
            return false;

        SaveStructureInfo(structure, data.WritableFolder);
        Logger.Info($"内置子包{data.Id}的结构文件已更新");
        return true;
    }

    private static void DeleteAllBut(string keptName, string[] paths)
    {
        foreach (var path in paths.Where(path => FolderPaths.NameOf(path) != keptName))
        {
            try
            {
                Logger.Info($"deleting {path}");
                FiDi.Delete(path);
            }
            catch (Exception failure)
            {
                Logger.Error($"error deleting {path}");
                Logger.Exception(failure);
            }
        }
    }

    /// <summary>A sub-app that the app package carries, and its version there.</summary>
    public sealed record EmbededSubAppInfo(string Id, SubAppVersionInfo Version);
}

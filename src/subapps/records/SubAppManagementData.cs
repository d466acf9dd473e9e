using Lumwick.Orvu.Assets;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>What is known about one sub-app's folder as of the last refresh, and the way to its files.</summary>
public partial class SubAppManagementData(string id, IEnumerable<ISubAppInstallUpdateChecker>? checkers = null) : ISubAppFiles
{
    private const string CacheFolderName = "_cached";

    private static readonly string[] EssentialFileNames = [FILE_NAME_CATALOG, FILE_NAME_ENTRIES, FILE_NAME_DLL];

    private string? _readOnlyFolder;
    private SubAppStructInfo? _embededStructInfo;

    public string Id { get; } = FolderPaths.CheckedId(SubAppMan.ResolveId(id));

    /// <summary>Whether the folder, its structure file and the essential files were all found.</summary>
    public bool Exists { get; set; }

    public string WritableFolder { get; set; } = "";

    /// <summary>Receives the copies of packaged files.</summary>
    public string CacheFolder { get; set; } = "";

    public SubAppStructInfo? StructInfo { get; set; }

    /// <summary>The structure of the packaged copy where there is one, else <see cref="StructInfo"/>.</summary>
    public SubAppStructInfo? EmbededStructInfoFirst => _embededStructInfo ?? StructInfo;

    public SubAppVersionInfo? VersionInfo { get; set; }

    /// <summary>The hash of each installed part, by its part key.</summary>
    public Dictionary<string, string> IntegrityFileHashes { get; set; } = [];

    public IReadOnlyList<ISubAppInstallUpdateChecker> Checkers { get; } = [.. checkers ?? []];

    private static Log.ILogger Logger => SubAppMan.Logger;

    private bool IsPartial => StructInfo is { IsPartial: true };

    /// <summary>Reads the folder again, unless a check is running or the folder is being written.</summary>
    public void RefreshInfo(RefreshFlag flags = RefreshFlag.All)
    {
        if (_accurateCheckFlag != 0)
            return;

        WritableFolder = SubAppMan.GetWritableFolder(Id);
        CacheFolder = PathUtil.Combine(WritableFolder, CacheFolderName);
        if (HasUnsafeMark(WritableFolder, checkExpiration: true))
        {
            Logger.Error($"当前子包：{Id}，正在被修改中(大概率正在下载），无法刷新数据");
            return;
        }

        ReadDescriptions(flags);
        if (Exists && flags.HasFlag(RefreshFlag.CheckEssentialFiles))
            CheckEssentialFiles(flags);

        if (!Exists)
            return;

        foreach (var checker in Checkers)
            checker.RefreshInfo(this, flags);
    }

    public void ReloadFileHashes()
    {
        if (string.IsNullOrEmpty(WritableFolder))
            Logger.Error($"{Id}数据尚未初始化");
        else
            IntegrityFileHashes = (Exists ? ReadIntegrityHashData(WritableFolder) : null) ?? [];
    }

    /// <summary>Writes nothing while the folder holds a fresh unpack mark.</summary>
    public void SaveFileHashes()
    {
        if (IntegrityFileHashes is null)
            Logger.Error($"{Id}子包fileHashes为空，无法保存");
        else
            SaveIntegrityHashData(IntegrityFileHashes, WritableFolder);
    }

    private void ReadDescriptions(RefreshFlag flags)
    {
        (StructInfo, VersionInfo, IntegrityFileHashes) = (null, null, []);
        (_readOnlyFolder, _embededStructInfo) = (null, null);
        Exists = FiDi.Exists(WritableFolder).IsDirectory;
        if (!Exists)
        {
            LogMissing("存放目录");
            return;
        }

        if (flags.HasFlag(RefreshFlag.StructInfo))
        {
            StructInfo = ReadStructureInfo(WritableFolder);
            Require(StructInfo is not null, "结构文件");
        }

        Logger.Info($"子包{Id}存在性验证结果{Exists}");
        if (!Exists)
            return;

        if (StructInfo is { IsPartial: true })
            FindPackagedCopy(StructInfo);

        if (flags.HasFlag(RefreshFlag.VersionInfo))
            ReadVersion();

        if (flags.HasFlag(RefreshFlag.IntegrityHash))
            ReloadFileHashes();
    }

    private void FindPackagedCopy(SubAppStructInfo structure)
    {
        _readOnlyFolder = SubAppMan.GetStreamingFolderForEmbededSubApp(Id);
        Logger.Info($"子包{Id}为半内置结构,已获取内置子包资源路径:{_readOnlyFolder}");
        _embededStructInfo = ReadStructureInfo(_readOnlyFolder);
        if (_embededStructInfo is not null)
        {
            _embededStructInfo.resourceType = SubAppStructInfo.RES_TYPE_PARTIAL;
            return;
        }

        Logger.Error($"子包{Id}的内置资源已经无法读取到，将会改为普通子包类型");
        structure.resourceType = SubAppStructInfo.RES_TYPE_NORMAL;
        SaveStructureInfo(structure, WritableFolder);
    }

    private void ReadVersion()
    {
        var path = GetBetterPerfFilePathSync(FILE_NAME_VERSION);
        if (path is null)
            LogMissing("版本文件");

        VersionInfo = path is null ? new() : LoadVersionAtPath(path);
    }

    private void CheckEssentialFiles(RefreshFlag alreadyRead)
    {
        Require(alreadyRead.HasFlag(RefreshFlag.StructInfo) || FileExists(FILE_NAME_STRUCTURE), "结构文件");
        Require(alreadyRead.HasFlag(RefreshFlag.VersionInfo) || FileExists(FILE_NAME_VERSION), "版本文件");
        foreach (var name in EssentialFileNames)
            Require(FileExists(name), name);
    }

    private void Require(bool found, string what)
    {
        if (found)
            return;

        Exists = false;
        LogMissing(what);
    }

    private void LogMissing(string what) => Logger.Info($"子包：{Id}，{what}不存在");
}

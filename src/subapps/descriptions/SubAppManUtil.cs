namespace Lumwick.Orvu.SubAppSys;

/// <summary>The names and formats of what a sub-app's folder holds.</summary>
public static partial class SubAppManUtil
{
    public const string MAIN_SUBAPP_FOLDER_NAME = "app-launch";
    public const string SUB_APP_FOLDER_NAME = "subapp";
    public const string SEGMENTS_FOLDER_NAME = "segments";
    public const string FILE_NAME_VERSION = "app.version.json";
    public const string FILE_NAME_ENTRIES = "entries.json";
    public const string FILE_NAME_CATALOG = "catalog.json";
    public const string FILE_SUB_CATALOG = ".catalog.json";
    public const string FILE_SEG_CATALOG = ".seg.catalog.json";
    public const string FILE_NAME_DLL = "hotfix.dll.bytes";
    public const string FILE_NAME_LAUNCH_OPTIONS = "launchOptions.json";
    public const string FILE_NAME_STRUCTURE = "app.struct.json";
    public const string FILE_NAME_INTEGRITY = "integrity.dat";
    public const string FILE_NAME_UNSAFE_MARK = "unsafe.mk";

    /// <summary>The segment that all other segments of a sub-app build on.</summary>
    public const string NAME_COM_SEGMENT = "_segment";

    /// <summary>The part key of the code assembly.</summary>
    public const string PART_CODE = "code";

    /// <summary>The part key of the language-neutral resources, which also stands for "no language".</summary>
    public const string PART_DEFAULT = "default";

    static SubAppManUtil() => Engine.Stopped += () => PersistantDataPath = StreamingAssetDataPath = CacheDataPath = "";

    public static string PersistantDataPath { get; set; } = "";

    /// <summary>The root of the assets inside the app package.</summary>
    public static string StreamingAssetDataPath { get; set; } = "";

    public static string CacheDataPath { get; set; } = "";

    private static Log.ILogger Logger => SubAppMan.Logger;

    /// <summary>Takes the three roots from the platform.</summary>
    public static void CheckInit()
    {
        PersistantDataPath = Paths.Persistent.Replace('\\', '/');
        StreamingAssetDataPath = Paths.Packaged.Replace('\\', '/');
        CacheDataPath = Paths.Temporary.Replace('\\', '/');
    }

    /// <summary>Null when the file is missing or unreadable, or its folder is being written.</summary>
    public static SubAppStructInfo? ReadStructureInfo(string folder, string fileName = FILE_NAME_STRUCTURE)
    {
        if (HasUnsafeMark(folder, checkExpiration: true))
            return null;

        var path = PathUtil.Combine(folder, fileName);
        var info = ReadRecord<SubAppStructInfo>(path);
        if (info is null)
            Logger.Info($"无法读取子包文件结构：{path}");

        return info;
    }

    /// <summary>Writes nothing while the folder is being written by someone else.</summary>
    public static void SaveStructureInfo(SubAppStructInfo info, string folder, string fileName = FILE_NAME_STRUCTURE) =>
        WriteUnlessMarked(folder, fileName, info.ToJson());

    /// <inheritdoc cref="ReadStructureInfo"/>
    public static Dictionary<string, string>? ReadIntegrityHashData(string folder, string fileName = FILE_NAME_INTEGRITY) =>
        HasUnsafeMark(folder, checkExpiration: true)
            ? null
            : ReadRecord<Dictionary<string, string>>(PathUtil.Combine(folder, fileName));

    /// <inheritdoc cref="SaveStructureInfo"/>
    public static void SaveIntegrityHashData(
        Dictionary<string, string> map, string folder, string fileName = FILE_NAME_INTEGRITY) =>
        WriteUnlessMarked(folder, fileName, LWJson.Serialize(map));

    /// <summary>A missing file gives the empty version.</summary>
    /// <exception cref="LWJsonDeserializeException">The file is not JSON.</exception>
    public static SubAppVersionInfo LoadVersion(string folder, string? fileName = null)
    {
        var path = PathUtil.Combine(folder, string.IsNullOrEmpty(fileName) ? FILE_NAME_VERSION : fileName);
        return FiDi.Exists(path).IsFile ? LoadVersionAtPath(path) : new();
    }

    /// <inheritdoc cref="LoadVersion(string, string?)"/>
    public static SubAppVersionInfo LoadVersionQuick(string folder, string? fileName = null) => LoadVersion(folder, fileName);

    /// <inheritdoc cref="LoadVersion(string, string?)"/>
    public static SubAppVersionInfo LoadVersion(SubAppManagementData data) =>
        data.GetBetterPerfFilePathSync(FILE_NAME_VERSION) is { } path ? LoadVersionAtPath(path) : new();

    /// <exception cref="LWJsonDeserializeException">The file is not JSON.</exception>
    public static SubAppVersionInfo LoadVersionAtPath(string path) =>
        HasUnsafeMark(FolderPaths.ParentOf(path), checkExpiration: true)
            ? new()
            : SubAppVersionInfo.FromJson(LWJson.Deserialize(FiDi.ReadAllText(path)));

    public static void WriteVersion(SubAppVersionInfo version, string path)
    {
        ArgumentNullException.ThrowIfNull(version);
        if (string.IsNullOrEmpty(path))
            throw new ArgumentNullException(nameof(path));

        FiDi.WriteAllText(path, version.ToJson());
    }

    private static T? ReadRecord<T>(string path)
        where T : class
    {
        try
        {
            return FiDi.Exists(path).IsFile ? LWJson.Deserialize(FiDi.ReadAllText(path))?.To(typeof(T)) as T : null;
        }
        catch (Exception failure)
        {
            Logger.Error($"{path}: {failure}");
            return null;
        }
    }

    private static void WriteUnlessMarked(string folder, string fileName, string text)
    {
        if (!HasUnsafeMark(folder, checkExpiration: true))
            FiDi.WriteAllText(PathUtil.Combine(folder, fileName), text);
    }
}

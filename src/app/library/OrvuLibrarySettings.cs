namespace Lumwick.Orvu.SimWorld;

/// <summary>The groups of world content that a sub-app ships.</summary>
public class OrvuLibraryManifest
{
    public string[] groups = [];
}

/// <summary>
/// Finds a sub-app's library archives: one for its base and one for each segment, through its resource manager.
/// </summary>
public class OrvuLibrarySettings : ILibrarySettings
{
    public const string MANIFEST_PATH = "dede-manifest.json";
    public const string ASSET_BASE_PATH = "Assets/Hotfix/Addressable/";
    public const string MIDDLE_FOLDER = "SimWorld/";
    public const string DEFAULT_MIDDLE_FOLDER = "_Com/SimWorld/";
    public const string DEFAULT_GROUP_ID = "_Default";

    private const string SegmentSuffix = ".seg";

    private readonly Dictionary<string, string> _filePaths = [];
    private readonly OrvuLibraryManifest? _manifest;

    /// <summary>Settings for tools, which belong to no running sub-app.</summary>
    public OrvuLibrarySettings()
    {
    }

    public OrvuLibrarySettings(string? subAppId)
    {
        if (string.IsNullOrEmpty(subAppId))
            return;

        ResourceManager = Res.GetManager(subAppId, subAppId);
        if (SubAppMan.GetData(subAppId).GetExistingFilePath(MANIFEST_PATH) is not { Length: > 0 } path)
        {
            Log.Info($"OrvuLibraryManifest 文件不存在：{MANIFEST_PATH}");
            return;
        }

        _manifest = LWJson.Deserialize<OrvuLibraryManifest>(FiDi.ReadAllText(path));
        Log.Info("OrvuLibraryManifest Loaded");
    }

    public Res.IResourceManager? ResourceManager { get; set; }

    /// <summary>The first folder below the base path, together with the second when that is a segment.</summary>
    public string ExtractGroupId(string assetPath)
    {
        if (assetPath.Length < ASSET_BASE_PATH.Length)
            throw new IndexOutOfRangeException($"资源路径必须以\"{ASSET_BASE_PATH}\"开头");

        return assetPath[ASSET_BASE_PATH.Length..].Split('/') switch
        {
            [_] or ["", ..] => DEFAULT_GROUP_ID,
            [var top, var second, _, ..] when second.EndsWith(SegmentSuffix, StringComparison.Ordinal) => $"{top}/{second}",
            var folders => folders[0],
        };
    }

    public string GetGroupId(string key) => string.IsNullOrEmpty(key) ? DEFAULT_GROUP_ID : SplitAt('#', key).Before;

    /// <summary>While playing, the archive's file on this device, or null; otherwise its place among the sources.</summary>
    public string? GetGroupFileName(string groupId, bool isPlaying, string? customBasePath)
    {
        if (!isPlaying)
            return SourcePathOf(groupId, customBasePath);

        if (!_filePaths.TryGetValue(groupId, out var path))
        {
            var resources = ResourceManager ?? throw new NullReferenceException(nameof(ResourceManager));
            path = resources.GetStaticAssetPath(AddressOf(groupId));
            if (!string.IsNullOrEmpty(path))
                _filePaths[groupId] = path;
        }

        return path;
    }

    /// <summary>Gets the archives ready on disk, so that the first entity to load does not wait for that.</summary>
    public void PrewarmLibraries()
    {
        if (GroupsToPrewarm() is not { } groups)
            return;

        foreach (var group in groups)
            GetGroupFileName(group, isPlaying: true, customBasePath: null);

        ReportPrewarmed();
    }

    /// <inheritdoc cref="PrewarmLibraries"/>
    public async Task PrewarmLibrariesAsync(CancellationToken token = default)
    {
        if (GroupsToPrewarm() is not { } groups)
            return;

        foreach (var group in groups)
        {
            if (await ResourceManager!.GetStaticAssetPathAsync(AddressOf(group), token) is { Length: > 0 } path)
                _filePaths[group] = path;
        }

        ReportPrewarmed();
    }

    /// <summary>A separator at the very start does not count.</summary>
    private static (string Before, string? After) SplitAt(char separator, string text) =>
        text.IndexOf(separator) is >= 1 and var at ? (text[..at], text[(at + 1)..]) : (text, null);

    private static string AddressOf(string groupId)
    {
        var (top, segment) = SplitAt('/', groupId);
        var byLanguage = top.Equals(DEFAULT_GROUP_ID, StringComparison.OrdinalIgnoreCase) ? "" : "$";
        var folder = segment is null ? DEFAULT_MIDDLE_FOLDER : $"{segment}/{MIDDLE_FOLDER}";
        return byLanguage + folder.ToLowerInvariant() + LibrarySettings.ARCHIVE_NAME;
    }

    private static string SourcePathOf(string groupId, string? basePath)
    {
        var root = string.IsNullOrEmpty(basePath) ? ASSET_BASE_PATH : basePath;
        var separator = root[^1] is '/' or '\\' ? "" : "/";
        var folder = SplitAt('/', groupId).After is null ? DEFAULT_MIDDLE_FOLDER : MIDDLE_FOLDER;
        return $"{root}{separator}{groupId}/{folder}{LibrarySettings.ARCHIVE_NAME}";
    }

    private static void ReportPrewarmed() => Log.Info("OrvuLibrarySettings 预热完成");

    private string[]? GroupsToPrewarm()
    {
        if (_manifest is not null && ResourceManager is not null)
            return _manifest.groups;

        Log.Info(_manifest is null ? "OrvuLibraryManifest 未加载" : "ResourceManager 未赋值");
        return null;
    }
}

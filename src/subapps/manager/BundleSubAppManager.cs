/*
 * Tells which sub-apps and segments are installed or need an update, and loads and removes their
 * catalogs. The state queries go through Present, which fetches the record from SubAppMan and
 * turns an absent sub-app into null, and so into the answer false. Segment queries also pass
 * through Answers, which makes a map with one entry for each name. Catalog loading finds the file
 * through the record, hands it to CatalogKit and ends in Settle.
 */
using Lumwick.Orvu.Assets;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The app's manager of installed sub-apps. Every answer comes from the sub-app's record as last refreshed.</summary>
/// <remarks>It downloads nothing; that is the work of <see cref="SubAppSuperDownloadMan"/>.</remarks>
public class BundleSubAppManager : ISubAppManager, ISubAppInfoCaching
{
    private const string MainId = "main";
    private const int ShortestGroupName = 2;

    private readonly SubAppBasicInfoCache _infoCache = new(Log.GetLogger(nameof(BundleSubAppManager), Log.LogLevel.Error));

    public BundleSubAppManager() => DebugOptions.AddButton("清理子包", DeleteDownloads);

    public string? ProjectCode => SubAppMan.ProjectCode;

    /// <summary>
    /// Worked out once, on construction, so SubAppMan.RootDataFolder must have its value by then.
    /// </summary>
    public string ResourceRoot { get; } = PathUtil.Combine(SubAppMan.RootDataFolder, SUB_APP_FOLDER_NAME);

    /// <summary>On in a debug build, where alone it can be changed.</summary>
    public bool IsTestMode
    {
        get;
        set => field = Sys.Info.IsDebugBuild ? value : field;
    } = Sys.Info.IsDebugBuild;

    /// <summary>
    /// The main sub-app's folder comes from its record. Other ids are joined to the root and must
    /// be plain folder names: "..", or "a/b", throws an ArgumentException.
    /// </summary>
    public string GetSubAppResourceRoot(string id) =>
        id == MainId ? SubAppMan.DefaultSubAppData.WritableFolder : PathUtil.Combine(ResourceRoot, FolderPaths.CheckedId(id));

    public string GetResourceDownloadPath(string id) => GetSubAppResourceRoot(id);

    public void Delete(string id) => SubAppMan.Delete(id);

    public bool IsEmbedded(SubAppManagementData data) => data.StructInfo is { IsPartial: true };

    public bool IsInstalled(string id) => IsInstalled(id, SegmentsDownloadPolicy.None);

    public bool IsInstalled(string id, SegmentsDownloadPolicy policy) => Present(id)?.CheckIsInstalled(policy) ?? false;

    /// <summary>
    /// Asks the map form with a single name, which is a key of the result even when the sub-app is
    /// absent, so the lookup finds it.
    /// </summary>
    public bool IsInstalled(string id, string segmentName) => IsInstalled(id, [segmentName])[segmentName];

    public Dictionary<string, bool> IsInstalled(string id, IEnumerable<string> segmentNames) =>
        Answers(segmentNames, names => Present(id)?.CheckIsInstalled(names, alsoCheckBase: true));

    /// <summary>Answers in place for the segments that the map names.</summary>
    public void IsInstalled(string id, Dictionary<string, bool> segDict) => Fill(segDict, IsInstalled(id, segDict.Keys));

    public bool NeedsUpdateSync(string id) => NeedsUpdateSync(id, SegmentsDownloadPolicy.None);

    /// <summary>
    /// False also stands for a sub-app that is not there, so it does not by itself mean up to date.
    /// </summary>
    public bool NeedsUpdateSync(string id, SegmentsDownloadPolicy policy) => Present(id)?.CheckNeedsUpdate(policy) ?? false;

    public bool NeedsUpdateSegmentSync(string id, string segmentName) => NeedsUpdateSegmentSync(id, [segmentName])[segmentName];

    public Dictionary<string, bool> NeedsUpdateSegmentSync(string id, IEnumerable<string> segmentNames) =>
        Answers(segmentNames, names => Present(id)?.CheckNeedsUpdate(names, alsoCheckBase: true));

    /// <inheritdoc cref="IsInstalled(string, Dictionary{string, bool})"/>
    public void NeedsUpdateSegmentSync(string id, Dictionary<string, bool> segDict) =>
        Fill(segDict, NeedsUpdateSegmentSync(id, segDict.Keys));

    /// <summary>
    /// The answer is worked out before the task exists, so an exception, as for a legacy sub-app,
    /// comes from the call and not from the await.
    /// </summary>
    public Task<bool> NeedsUpdate(string id) => Task.FromResult(NeedsUpdateSync(id));

    public Task<bool> NeedsUpdateSegment(string id, string segmentName) =>
        Task.FromResult(NeedsUpdateSegmentSync(id, segmentName));

    /// <summary>
    /// Does not go through Present, so a legacy sub-app does not throw here; a record without
    /// version information yields an empty one.
    /// </summary>
    public SubAppVersionInfo GetVersion(string id) => SubAppMan.GetData(id).VersionInfo ?? new();

    public ISubAppDownloadDetail Download(string id) => throw Obsolete();

    public ISubAppDownloadDetail Download(string id, bool includeAllSegments) => throw Obsolete();

    public ISubAppDownloadDetail DownloadSegment(string id, string segmentName) => throw Obsolete();

    public async Task<bool> LoadCatalog(string subAppId, CancellationToken token = default)
    {
        var path = await SubAppMan.GetData(subAppId).GetBetterPerfFilePathAsync(FILE_NAME_CATALOG, token);
        Log.Info($"LoadCatalog({subAppId}):{path}");
        return path is not null && await Settle(CatalogKit.LoadCatalogAsync(path, subAppId, token), token);
    }

    /// <param name="identifier">A name or, for a catalog that lies in another segment's folder, "segment/name".</param>
    public async Task<bool> LoadSubCatalog(string subAppId, string? identifier, bool isSegment, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(identifier))
            return false;

        var lower = identifier.ToLowerInvariant();
        var name = isSegment ? WithoutGroup(identifier) : identifier;
        // The suffix aside, a sub-catalog "Extra" becomes "extra" at the top of the sub-app's
        // folder. A segment "Level1" becomes "level1/level1" under the segments folder, and
        // "Pack/Level1" becomes "pack/level1" there, inside the other segment's folder.
        var fileName = (isSegment, HasGroup: name != identifier) switch
        {
            (isSegment: false, _) => lower + FILE_SUB_CATALOG,
            (_, HasGroup: true) => PathUtil.Combine(SEGMENTS_FOLDER_NAME, lower + FILE_SEG_CATALOG),
            _ => PathUtil.Combine(SEGMENTS_FOLDER_NAME, lower, lower + FILE_SEG_CATALOG),
        };
        if (await SubAppMan.GetData(subAppId).GetBetterPerfFilePathAsync(fileName, token) is not { } path)
        {
            Log.Error($"无法找到catalog文件, subAppId: {subAppId}, identifier: {name}, isSegment: {isSegment}, fileName: {fileName}");
            return false;
        }

        Log.Info($"LoadCatalog({subAppId}, {lower}):{path}");
        return await Settle(CatalogKit.LoadSubCatalogAsync(path, subAppId, lower, token), token);
    }

    public bool RemoveCatalog(string subAppId) => CatalogKit.RemoveCatalog(subAppId);

    public bool RemoveSubCatalog(string subAppId, string identifier) =>
        CatalogKit.RemoveSubCatalog(subAppId, WithoutGroup(identifier));

    public void InvalidateCache() => _infoCache.Purge();

    public void InvalidateCache(string id) => _infoCache.RemoveCache(id);

    public void InvalidateCache(string id, string segment) => _infoCache.RemoveCache(id, segment);

    private static NotSupportedException Obsolete() => new("obsolete");

    /// <summary>
    /// Absence is tested first, so only a legacy sub-app that exists throws.
    /// </summary>
    private static SubAppManagementData? Present(string id) => SubAppMan.GetData(id) switch
    {
        { Exists: false } => null,
        { StructInfo.IsLegacy: true } => throw new NotSupportedException(),
        var data => data,
    };

    private static Dictionary<string, bool> Answers(IEnumerable<string> segmentNames, Func<string[], bool[]?> ask)
    {
        // Duplicates must go because ToDictionary throws on a repeated key. Zip pairs by position,
        // so the answers have to come in the order of the names: "a", "b", "a" is asked as "a",
        // "b", and true, false gives a = true, b = false. A null reply becomes false for each
        // name.
        string[] names = [.. segmentNames.Distinct()];
        return names.Zip(ask(names) ?? new bool[names.Length]).ToDictionary();
    }

    private static void Fill(Dictionary<string, bool> target, Dictionary<string, bool> answers)
    {
        // The answers were made from the target's own keys, so values are replaced and no key is
        // added.
        foreach (var (name, answer) in answers)
            target[name] = answer;
    }

    /// <summary>
    /// The last slash counts only from index 2 on: "ab/cd" gives "cd", while "a/cd" and "cd" come
    /// back unchanged.
    /// </summary>
    private static string WithoutGroup(string identifier) =>
        identifier.LastIndexOf('/') is >= ShortestGroupName and var slash ? identifier[(slash + 1)..] : identifier;

    private static async Task<bool> Settle(Task<ContentCatalog?> loading, CancellationToken token)
    {
        if (await loading is null)
            return false;

        // Success is reported only once this wait is over; a catalog that did not load returns
        // false without it.
        await TaskUtil.PostLateTick(token);
        return true;
    }

    private void DeleteDownloads()
    {
        // Removes the files but leaves the records in SubAppMan alone, so queries may go on
        // answering from them, which is why the message advises a restart.
        FiDi.Delete(ResourceRoot);
        Log.Info("子包清理完毕！建议重启app！");
    }
}

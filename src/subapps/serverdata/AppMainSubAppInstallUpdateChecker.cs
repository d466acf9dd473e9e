/*
 * Answers whether a sub-app is installed and whether it needs an update, from its local management
 * data and its server entry. RefreshInfo sets the local data and, if the service holds a list,
 * takes the entry from it; UpdateData can also deliver the entry alone. Either way CheckServerData
 * then decides whether the entry is kept. The queries read only these two fields, so refresh them
 * first. The overloads that take segment names write their answers into the caller's array, at the
 * index of each name.
 */
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Judges one sub-app by what lies on the disk and by its entry in the server's list.</summary>
public sealed class AppMainSubAppInstallUpdateChecker : ISubAppInstallUpdateChecker
{
    public const string HASH_CODE_UNKNOWN = "?";

    private SubAppManagementData? _data;
    /// <summary>
    /// Null when the list has no such entry or CheckServerData dropped it. The policy query then
    /// reports no update, while the per-segment one falls back to the embedded hashes.
    /// </summary>
    private SubAppModel? _dataModel;

    private static Log.ILogger Logger => SubAppMan.Logger;

    public void RefreshInfo(SubAppManagementData data, RefreshFlag flags)
    {
        _data = data;
        // Without a list the entry from an earlier refresh stays in place.
        if (SubAppDataService.Current is { HasData: true } service)
            UpdateData(service.GetData(data.Id));
    }

    public void UpdateData(SubAppModel? data)
    {
        _dataModel = data;
        CheckServerData();
    }

    /// <summary>Drops a server entry that is older than the installed sub-app.</summary>
    public void CheckServerData()
    {
        // With nothing installed there is no version to compare against, so any entry is kept.
        if (_dataModel is null || _data is not { Exists: true })
            return;

        // This runs at start-up on the cached list, where an entry without a proper version must not end the start.
        if (Version.TryParse(_dataModel.VersionCode, out var offered) && offered >= DottedVersion.Parse(_data.InstalledVersion))
            return;

        Logger.Error($"子包：{_data.Id}的服务器数据版本：{_dataModel.VersionCode} 低于本地子包版本：{_data.InstalledVersion}，不再参考服务器子包数据");
        _dataModel = null;
    }

    public bool IsInstalled(SegmentsDownloadPolicy policy, CheckAccuracy accuracy)
    {
        // Without local data only the low accuracy gives the benefit of the doubt; a stricter
        // check answers false.
        if (_data is null)
            return accuracy == CheckAccuracy.Low;

        // Unfinished code counts as not installed at any accuracy, but the folder is read only
        // above Low.
        if (HasUnfinishedCode(_data) || (accuracy != CheckAccuracy.Low && !HoldsFiles(_data.WritableFolder)))
            return false;

        // Reached once the base part has passed. Segments are judged only if the entry lacks the
        // extra-segments tag and the policy names some; then a single missing one makes the answer
        // false.
        return _dataModel is { HasExtraSegments: true }
            || SegmentsOf(_data, policy) is not [_, ..] segments
            || _data.CheckIsInstalled(segments, accuracy).All(installed => installed);
    }

    /// <summary>A segment whose folder turns out to be empty is also deleted.</summary>
    public void IsInstalled(string[] segmentNames, bool[] result, CheckAccuracy accuracy)
    {
        // On this exit the array keeps what the caller put in, so it must be filled beforehand.
        if (accuracy == CheckAccuracy.Low || _data is not { Exists: true, StructInfo: { } structure })
            return;

        foreach (var (index, name) in segmentNames.Index())
        {
            // Only entries that are already true are examined, and they can only turn false.
            // Embedded segments are exempt from the folder test, so they are not deleted for
            // having no files there.
            if (!result[index] || structure.IsEmbeddedResource(name) || HoldsSegment(_data, name))
                continue;

            _data.DeleteSegment(name);
            result[index] = false;
        }
    }

    public bool NeedsUpdate(SegmentsDownloadPolicy policy, CheckAccuracy accuracy)
    {
        if (_data is null || _dataModel is null)
        {
            Logger.Info($"NeedsUpdate({_data?.Id}) 没有子包后台数据,或子包后台数据的版本号过低");
            return false;
        }

        var (main, lowest) = (SubAppMan.DefaultSubAppData.InstalledVersion, _dataModel.LowestMainVersion);
        if (DottedVersion.Compare(main, lowest) < 0)
        {
            Logger.Info($"NeedsUpdate({_data.Id}) 本地主体子包版本小于服务端最低版本(local: {main}, server: {lowest})，不能更新子包");
            return false;
        }

        // A different version alone is not enough: some archive must still be missing. Once all
        // are fetched, the answer is false even though the versions differ.
        if (DottedVersion.Compare(_dataModel.VersionCode, _data.InstalledVersion) != 0)
            return _dataModel.GetDownloadFiles(Sys.Info.Language, _data, includeAllSegments: false).Any();

        // At equal versions only a sub-app with the extra-segments tag can need an update, and
        // only if all segments of the policy are outdated. One current segment out of two gives
        // false.
        return _dataModel.HasExtraSegments
            && SegmentsOf(_data, policy) is [_, ..] segments
            && _data.CheckNeedsUpdate(segments, accuracy).All(outdated => outdated);
    }

    public void NeedsUpdate(string[] segmentNames, bool[] result, CheckAccuracy accuracy)
    {
        foreach (var (index, name) in segmentNames.Index())
        {
            var key = BuildSegmentIdentifier(name);
            // The server is asked if there is an entry, or if there is no installed structure to
            // compare with. With neither, ServerHasNewer finds nothing and the result stays as it
            // was.
            if (_dataModel is not null || _data is not { Exists: true, StructInfo: { } structure })
            {
                // Or-ing keeps a true that the caller had already set, unlike the assignment
                // below.
                result[index] |= ServerHasNewer(name, key);
                continue;
            }

            var hash = _data.IntegrityFileHashes.GetValueOrDefault(key);
            // An embedded segment without a known hash keeps the caller's value, as there is
            // nothing to compare. Otherwise the recorded hash is checked against the embedded one,
            // and a mismatch means outdated.
            if (hash is not (null or "" or HASH_CODE_UNKNOWN) || !structure.IsEmbeddedResource(name))
                result[index] = !structure.CheckEmbeddedHashMatches(key, hash);
        }
    }

    /// <summary>The code's hash is withdrawn before its archive is unpacked, and only a complete unpack restores it.</summary>
    private static bool HasUnfinishedCode(SubAppManagementData data) =>
        data.StructInfo is { IsPartial: false, presetFileHashes: { } presets }
        && presets.ContainsKey(PART_CODE)
        && !data.IntegrityFileHashes.ContainsKey(PART_CODE);

    private static bool HoldsFiles(string folder) => FiDi.GetFiles(folder).Length > 0;

    private static bool HoldsSegment(SubAppManagementData data, string name)
    {
        // A segment that supports languages needs files in two folders: the one for a null
        // language and the one chosen when no language is passed. If either is empty, the segment
        // counts as absent.
        if (CheckSegmentSupportsLang(data.StructInfo, name))
        {
            var localised = PathUtil.Combine(data.WritableFolder, GetSegmentSubDirectory(name, language: null));
            Logger.Info($"lang path: {localised}");
            if (!HoldsFiles(localised))
                return false;
        }

        return HoldsFiles(PathUtil.Combine(data.WritableFolder, GetSegmentSubDirectory(name)));
    }

    /// <summary>
    /// For the policy All the list is empty, which the callers read as nothing to check:
    /// IsInstalled then yields true, and NeedsUpdate at equal versions yields false.
    /// </summary>
    private static string[] SegmentsOf(SubAppManagementData data, SegmentsDownloadPolicy policy) =>
        policy == SegmentsDownloadPolicy.All
            ? []
            : SegmentsDownloadUtil.GetPolicySegmentsComplex(data.Id, policy, checkInstall: false);

    private bool ServerHasNewer(string name, string key)
    {
        var needed = new List<KeyResourceModel>();
        // No version relation is passed, so the helper compares the versions itself. A null entry
        // leaves the list empty.
        SubAppDataModelHelper.GetSegmentDownloadFiles(
            _dataModel, _data, needed, key, Sys.Info.Language, SubAppDataModelHelper.SegmentNameMatchMode.FullName);
        foreach (var resource in needed)
            Logger.Info($"NeedsUpdate({_data?.Id}, {name}) 需要更新的资源为：{resource.Key}");

        return needed.Count > 0;
    }
}

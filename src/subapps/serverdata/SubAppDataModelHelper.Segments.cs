/*
 * Selects from a server entry the segment archives that the device still has to download. The
 * methods that take several names compare the versions once, add the common segment and pass each
 * name to the single-segment method. That one looks up the matching pieces and lets
 * TryAddSegmentResource append those that are needed to a shared list. The asynchronous variants
 * wait for the segment's folder to be free and then make the same synchronous selection.
 */
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

// The language must be given, but it is the device's that selects the pieces of a segment.
public static partial class SubAppDataModelHelper
{
    public enum SegmentNameMatchMode
    {
        /// <summary>The name is a whole resource key.</summary>
        FullName,

        /// <summary>The name is that of a segment, in whatever language.</summary>
        ShortName,
    }

    /// <summary>The archives of the named segments, then those of the common one.</summary>
    public static IEnumerable<ResourceModel> GetSegmentDownloadFiles(
        SubAppModel? dataModel, SubAppManagementData? data, IEnumerable<string> segmentNames, string lang,
        SegmentNameMatchMode matchMode)
    {
        RequireLanguage(lang);
        // One relation serves all names. Passing it on also changes how a name is looked up in the
        // single-segment method.
        var (result, relation) = (new List<KeyResourceModel>(), CheckServerDataVersionResult(dataModel, data));
        // Duplicates are not removed, so a name given twice adds its archives twice.
        foreach (var (name, mode) in WithCommonSegment(segmentNames, matchMode))
            GetSegmentDownloadFiles(dataModel, data, result, name, lang, mode, relation);

        return result;
    }

    public static async Task<IEnumerable<ResourceModel>> GetSegmentDownloadFilesAsync(
        SubAppModel? dataModel, SubAppManagementData data, IEnumerable<string> segmentNames, string lang,
        SegmentNameMatchMode matchMode, CancellationToken token)
    {
        RequireLanguage(lang);
        var (result, relation) = (new List<KeyResourceModel>(), CheckServerDataVersionResult(dataModel, data));
        // The wait comes segment by segment, each directly before its own selection, and the
        // archives keep the order of the names.
        foreach (var (name, mode) in WithCommonSegment(segmentNames, matchMode))
            await GetSegmentDownloadFilesAsync(dataModel, data, result, name, lang, mode, relation, token);

        return result;
    }

    /// <summary>Appends the archives of one segment.</summary>
    public static void GetSegmentDownloadFiles(
        SubAppModel? dataModel, SubAppManagementData? data, List<KeyResourceModel> result, string segmentName, string lang,
        SegmentNameMatchMode matchMode, int? serverDataVersionResult = null)
    {
        ArgumentNullException.ThrowIfNull(result);
        RequireLanguage(lang);
        if (dataModel is null)
            return;

        var (isShort, isPlain) = (matchMode == SegmentNameMatchMode.ShortName, !NamesSegment(segmentName));
        // Decides between all pieces of a segment and one resource by key. With a relation, only a
        // plain name in ShortName mode means a segment: "code" in FullName mode finds the code
        // package, and a full segment key finds its one piece even in ShortName mode. Without a
        // relation, either condition is enough, so a plain name is taken as a segment in both
        // modes.
        var bySegment = serverDataVersionResult is null ? isShort || isPlain : isShort && isPlain;
        var relation = serverDataVersionResult ?? CheckServerDataVersionResult(dataModel, data);
        // A lookup by key may find nothing and then gives a single null, which
        // TryAddSegmentResource drops.
        IEnumerable<KeyResourceModel?> pieces =
            bySegment ? [.. dataModel.GetSegmentResource(segmentName)] : [dataModel.GetResourceByFullName(segmentName)];
        foreach (var piece in pieces)
            TryAddSegmentResource(dataModel, data, piece, relation, result);
    }

    /// <summary>
    /// The null relation makes the versions be compared after the wait, and selects the lookup rule
    /// for calls without a relation.
    /// </summary>
    public static Task GetSegmentDownloadFilesAsync(
        SubAppModel? dataModel, SubAppManagementData data, List<KeyResourceModel> result, string segmentName, string lang,
        SegmentNameMatchMode matchMode, CancellationToken token) =>
        GetSegmentDownloadFilesAsync(dataModel, data, result, segmentName, lang, matchMode, serverDataVersionResult: null, token);

    public static async Task GetSegmentDownloadFilesAsync(
        SubAppModel? dataModel, SubAppManagementData data, List<KeyResourceModel> result, string segmentName, string lang,
        SegmentNameMatchMode matchMode, int? serverDataVersionResult, CancellationToken token)
    {
        // Without an entry nothing can be listed, so there is no reason to wait. Otherwise the
        // wait must come first, so that the selection does not judge a folder that is still being
        // written.
        if (dataModel is not null)
            await WaitForUnsafeMark(data, segmentName, token);

        GetSegmentDownloadFiles(dataModel, data, result, segmentName, lang, matchMode, serverDataVersionResult);
    }

    public static void TryAddSegmentResource(
        SubAppModel? dataModel, SubAppManagementData? data, KeyResourceModel? segRes, int versionMatches,
        List<KeyResourceModel> result)
    {
        if (segRes is not null && CheckNeedsDownload(dataModel, data, segRes.Key, versionMatches))
            result.Add(segRes);
    }

    /// <summary>
    /// FullName compares the whole key and ignores lang. ShortName compares the segment's name and
    /// accepts the default piece or that of lang: for "en", the default and "en" pieces match but
    /// "fr" does not. Letter case is ignored throughout.
    /// </summary>
    public static bool CheckSegmentNameMatches(
        KeyResourceModel krm, string segmentName, string lang, SegmentNameMatchMode matchMode)
    {
        const StringComparison anyCase = StringComparison.OrdinalIgnoreCase;
        if (matchMode == SegmentNameMatchMode.FullName)
            return krm.Key.Equals(segmentName, anyCase);

        var key = krm.KeyInfo;
        return key.SegmentName.Equals(segmentName, anyCase)
            && (key.Language.Equals(PART_DEFAULT, anyCase) || key.Language.Equals(lang, anyCase));
    }

    /// <summary>
    /// The common segment is always looked up by ShortName, whatever mode the caller chose for its
    /// own names, and it comes last even when no names are given.
    /// </summary>
    private static IEnumerable<(string, SegmentNameMatchMode)> WithCommonSegment(
        IEnumerable<string> names, SegmentNameMatchMode mode) =>
        names.Select(name => (name, mode)).Append((NAME_COM_SEGMENT, SegmentNameMatchMode.ShortName));
}

/*
 * Completes the server's list of sub-apps with their segments and turns it into the data model.
 * The base step walks the records in order and either notes a cached sub-app whose digest still
 * matches or asks its subclass for the segments. One subclass queries the content server, the
 * other downloads a document from a mirror and sorts each segment's paths by mirror. Progress
 * lives in fields, so running the same instance again after an exception goes on where it stopped,
 * provided that it gets the same list object.
 */
using static Lumwick.Orvu.SubAppSys.BundleSubAppResponseData;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>
/// Gives each listed sub-app its segments, from the cached list where their digest is unchanged, and builds the model.
/// </summary>
public abstract class SegmentListStep(BundleSubAppDataModel? localCache) : IDataLoadingStep
{
    /// <summary>
    /// Cached sub-apps whose segments are still valid. They wait here until the model exists, and
    /// survive a failed run together with the index.
    /// </summary>
    private readonly List<BundleSubAppDataModel.SubAppModel> _useCacheSegments = [];
    /// <summary>
    /// Moves on only when a record is finished. If the request for record 3 throws, the next run
    /// begins at 3 and keeps what records 0 to 2 received.
    /// </summary>
    private int _currentIndex;

    public object? SuccessStateObject { get; private set; }

    public async Task<bool> Run(object? lastStepStateObject, Log.ILogger logger, CancellationToken token)
    {
        var list = lastStepStateObject as BundleSubAppResponseData
            ?? throw new NotSupportedException(nameof(lastStepStateObject));
        for (; _currentIndex < list.subPackageData?.Length; _currentIndex++)
        {
            var record = list.subPackageData[_currentIndex];
            // A record without a digest gets no request and no cached segments.
            if (record.subPackageFileInfo?.ancillaryFileMd5Value is not { Length: > 0 } digest)
                continue;

            // The cached entry must itself hold segments, or an equal digest would carry over an
            // empty list. Digests are compared as hex text in any case, so "AB12" matches "ab12".
            if (localCache?.Find(record.packageIdent) is { SegmentResources.Length: > 0 } cached
                && digest.Equals(cached.SegmentResMD5, StringComparison.OrdinalIgnoreCase))
            {
                _useCacheSegments.Add(cached);
                continue;
            }

            logger.Info($"开始获取子包：{record.name}的片段资源");
            var segments = await GetSegmentFilesInfo(record, list.fileDomainList, logger, token);
            // Checked before the result is stored, so a run cancelled during the request leaves
            // this record to be asked for again.
            token.ThrowIfCancellationRequested();
            record.subPackageAncillaryFileData = segments;
        }

        var model = list.ToDataModel();
        // Cached segments are already in the model's form, so they can only be attached after the
        // conversion. A sub-app that the model does not list is skipped.
        foreach (var cached in _useCacheSegments)
            model.Find(cached.Id)?.SegmentResources = cached.SegmentResources;

        SuccessStateObject = model;
        return true;
    }

    protected abstract Task<SegmentFileData[]?> GetSegmentFilesInfo(
        SubPackageData subPackageData, FileDomainUrl[]? domainList, Log.ILogger logger, CancellationToken token);
}

/// <summary>Asks the content server for each segment list.</summary>
public sealed class DataLoadingStep2GetSegmentData(BundleSubAppDataModel? localCache) : SegmentListStep(localCache)
{
    protected override async Task<SegmentFileData[]?> GetSegmentFilesInfo(
        SubPackageData subPackageData, FileDomainUrl[]? domainList, Log.ILogger logger, CancellationToken token)
    {
        // Throwing instead of returning null keeps the index on this record. A reply that merely
        // lacks the list passes as null.
        var reply = await ContentServerRequests.GetSegments(subPackageData, token)
            ?? throw ContentServerRequests.Unreadable<BundleSegmentFilesResponseData>();
        return reply.subPackageAncillaryFileData;
    }
}

/// <summary>Reads each segment list as a document from the first mirror that answers.</summary>
public sealed class DataLoadingStep2V2GetSegmentData(BundleSubAppDataModel? localCache) : SegmentListStep(localCache)
{
    /// <summary>Puts a segment's paths into the given order of mirrors, and drops those of any other or unknown mirror.</summary>
    public static void ProcessFileUrls(SegmentFileData sfd, FileUrl[] orderList, Dictionary<int, string?> domainDict) =>
        sfd.fileUrlData = orderList
            .Where(mirror => domainDict.ContainsKey(mirror.cloudID))
            .Select(mirror => Array.Find(sfd.fileUrlData ?? [], path => path?.cloudID == mirror.cloudID))
            .OfType<FileUrl>()
            .Distinct()
            .ToArray();

    /// <summary>
    /// Tries the mirrors one after another, in the order of the record's documents, and leaves out
    /// those that the domain list does not name. That same order is then applied to the paths of
    /// each segment. The first completed download decides: if its content cannot be read, the
    /// exception leaves the method and no other mirror is tried.
    /// </summary>
    protected override async Task<SegmentFileData[]?> GetSegmentFilesInfo(
        SubPackageData subPackageData, FileDomainUrl[]? domainList, Log.ILogger logger, CancellationToken token)
    {
        var mirrors = MirrorTable(domainList);
        var documents = subPackageData.subPackageFileInfo?.ancillaryFileData ?? [];
        Exception? failure = null;
        foreach (var document in documents.Where(document => mirrors.ContainsKey(document.cloudID)))
        {
            var url = mirrors[document.cloudID] + document.fileUrl;
            logger.Info($"正在请求片段数据文件：{url}");
            var download = await DL.GetUrlAsync(url);
            // Overwritten on each attempt, so the exception thrown at the end is that of the last
            // mirror tried.
            failure = download is null ? DL.NotRunning() : download.Exception;
            if (download is { Exception: null })
                return SegmentsOf(await Task.Run(() => LWJson.Deserialize(download.ResultString()), token), documents, mirrors);
        }

        // The failure is still null when no document lies on a known mirror, and the list then
        // counts as unreadable.
        throw failure ?? ContentServerRequests.Unreadable<BundleSegmentFilesResponseDataV2>();
    }

    /// <summary>The segments of a downloaded list, with their paths put in order. A null in a list counts as absent.</summary>
    /// <exception cref="InvalidCastException">The document is no segment list.</exception>
    internal static SegmentFileData[] SegmentsOf(LWJsonObject? document, FileUrl[] order, Dictionary<int, string?> mirrors)
    {
        ContentServerRequests.Trim(document);
        var listed = document?.To<BundleSegmentFilesResponseDataV2>()?.subPackageAncillaryFileData
            ?? throw ContentServerRequests.Unreadable<BundleSegmentFilesResponseDataV2>();
        // Nulls are dropped here because the loop below writes to each segment.
        SegmentFileData[] segments = [.. listed.OfType<SegmentFileData>()];
        foreach (var segment in segments)
            ProcessFileUrls(segment, order, mirrors);

        return segments;
    }
}

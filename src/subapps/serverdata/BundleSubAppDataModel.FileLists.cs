/*
 * Lists the archives to fetch for one server entry, either for the whole sub-app or for named
 * segments. Each synchronous method and its Safe twin share one internal method, where isAsync
 * picks the helper that waits or the one that does not. Both internal methods run through
 * ListAsync, which compares the versions, may stop there, and traces input and result. The choice
 * of archives itself is made in SubAppDataModelHelper.
 */
using static Lumwick.Orvu.SubAppSys.SubAppDataModelHelper;

namespace Lumwick.Orvu.SubAppSys;

public partial class BundleSubAppDataModel
{
    // What is still to download. A blank language is the device's. A server that is behind the device offers nothing.
    public partial class SubAppModel
    {
        /// <summary>
        /// With isAsync false nothing is awaited that is still unfinished, so GetResult receives a
        /// completed task and does not block. It also rethrows a failure as it is, not wrapped in
        /// an AggregateException.
        /// </summary>
        public IEnumerable<ResourceModel> GetDownloadFiles(
            string? lang, SubAppManagementData subAppManData, bool includeAllSegments) =>
            GetDownloadFilesInternal(lang, subAppManData, includeAllSegments, isAsync: false, default).GetAwaiter().GetResult();

        /// <summary>First waits until nobody writes the sub-app's folder.</summary>
        public Task<IEnumerable<ResourceModel>> GetDownloadFilesSafe(
            string? lang, SubAppManagementData subAppManData, bool includeAllSegments, CancellationToken token) =>
            GetDownloadFilesInternal(lang, subAppManData, includeAllSegments, isAsync: true, token);

        public IEnumerable<ResourceModel> GetSegmentFiles(
            IEnumerable<string> segmentNames, SubAppManagementData subAppManData, string? lang,
            CancellationToken token = default) =>
            GetSegmentFilesInternal(segmentNames, subAppManData, lang, isAsync: false, token).GetAwaiter().GetResult();

        /// <summary>First waits until nobody writes the segments' folders.</summary>
        public Task<IEnumerable<ResourceModel>> GetSegmentFilesSafe(
            IEnumerable<string> segmentNames, SubAppManagementData subAppManData, string? lang, CancellationToken token) =>
            GetSegmentFilesInternal(segmentNames, subAppManData, lang, isAsync: true, token);

        private static void Trace(string title, object? value)
        {
            // Serialising a whole entry is costly, so it is done only when the level is exactly
            // Info.
            if (Logger.LogLevel == Log.LogLevel.Info)
                Logger.Info($"{title}: {LWJson.Serialize(value)}");
        }

        /// <summary>
        /// The relation found by ListAsync is handed on here, so the versions are not compared
        /// again for it.
        /// </summary>
        private Task<IEnumerable<ResourceModel>> GetDownloadFilesInternal(
            string? lang, SubAppManagementData data, bool includeAllSegments, bool isAsync, CancellationToken token) =>
            ListAsync(nameof(GetDownloadFiles), data, async relation => isAsync
                ? await GetDownloadFilesAsync(this, data, LanguageOrDevice(lang), includeAllSegments, relation, token)
                : SubAppDataModelHelper.GetDownloadFiles(this, data, LanguageOrDevice(lang), includeAllSegments, relation));

        /// <summary>
        /// The relation is ignored because the segment helpers work it out themselves. ShortName
        /// lets callers pass plain segment names, without a language.
        /// </summary>
        private Task<IEnumerable<ResourceModel>> GetSegmentFilesInternal(
            IEnumerable<string> names, SubAppManagementData data, string? lang, bool isAsync, CancellationToken token) =>
            ListAsync(nameof(GetSegmentFiles), data, async _ => isAsync
                ? await GetSegmentDownloadFilesAsync(
                    this, data, names, LanguageOrDevice(lang), SegmentNameMatchMode.ShortName, token)
                : GetSegmentDownloadFiles(this, data, names, LanguageOrDevice(lang), SegmentNameMatchMode.ShortName));

        private async Task<IEnumerable<ResourceModel>> ListAsync(
            string title, SubAppManagementData data, Func<int, Task<IEnumerable<ResourceModel>>> list)
        {
            Trace($"{title} Self", this);
            // The hashes are read even when nothing is traced, so data must not be null.
            Trace($"{title} IntegrityFileHashes", data.IntegrityFileHashes);
            var relation = CheckServerDataVersionResult(this, data);
            // Negative means that the entry is older: with 1.2.0 offered and 1.3.0 installed the
            // list is empty and the delegate is not run, so nothing is waited for either. Zero
            // goes on, since parts may be missing at equal versions.
            if (relation < 0)
                return [];

            var files = await list(relation);
            Trace($"{title} Result", files);
            return files;
        }
    }
}

namespace Lumwick.Orvu.SubAppSys;

/// <summary>The sub-apps that the content server offers, in its order. The cache file stores it member by member.</summary>
public partial class BundleSubAppDataModel
{
    public static Log.ILogger Logger => Log.GetLogger(nameof(BundleSubAppDataModel), Log.LogLevel.Error);

    public SubAppModel[] SubApps { get; set; } = [];

    internal SubAppModel? Find(string? serverId) => Array.Find(SubApps ?? [], entry => entry.Id == serverId);

    /// <summary>One downloadable archive.</summary>
    public class ResourceModel
    {
        /// <summary>Its MD5 in hexadecimal.</summary>
        public string? FileHash { get; set; }

        public long FileSize { get; set; }

        /// <summary>
        /// Whether <see cref="FileSize"/> only weighs the archive's share of the progress, where the list names no size.
        /// Otherwise a download of another size fails.
        /// </summary>
        public bool SizeIsPlaceholder { get; set; }

        /// <summary>One for each mirror, the preferred one first.</summary>
        public string[]? DownloadUrls { get; set; } = [];
    }

    /// <summary>The archive of one part of a sub-app.</summary>
    public class KeyResourceModel : ResourceModel
    {
        /// <summary>"default", "code", a language code or a segment key.</summary>
        public string Key = "";

        /// <summary>Empty unless the part is a segment.</summary>
        public string SegmentName => SubAppManUtil.GetSectionName(Key).ToString();

        public SegmentKeyInfo KeyInfo => SubAppManUtil.GetSegmentInfo(Key);
    }
}

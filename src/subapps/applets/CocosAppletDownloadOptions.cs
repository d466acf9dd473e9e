using Lumwick.Orvu.SubAppSys;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>Asks the download queue for an applet.</summary>
public class CocosAppletDownloadOptions(
    string subAppId, string numberId, SubAppDownloadMode downloadMode = SubAppDownloadMode.Automatic, string? tag = null)
    : DownloadOptions(subAppId, downloadMode: downloadMode, tag: tag)
{
    /// <summary>The number by which the server knows the applet.</summary>
    public string NumberId { get; } = numberId;

    /// <summary>Leaves the unpacking to the host.</summary>
    public bool UnzipUsingOpenProtocol { get; set; }
}

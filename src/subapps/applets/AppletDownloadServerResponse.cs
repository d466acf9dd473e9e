namespace Lumwick.Orvu.CocosApplets;

/// <summary>The server's answer to the question where an applet can be fetched.</summary>
public sealed class AppletDownloadServerResponse
{
    public AppletDownloadPackageInfoResponse? fileDataInfo;
}

/// <summary>The two archives of an applet, and the terms of their download.</summary>
public sealed class AppletDownloadPackageInfoResponse
{
    public int packageID;

    /// <summary>Above 0 when a failed download may ask again.</summary>
    public int canRetry;

    /// <summary>Sent back with the next request of the same download.</summary>
    public int level;

    public string? resourceTypeCode;
    public int cloudID;
    public AppletDownloadFileInfoResponse? packageFileInfo;
    public AppletDownloadLangFileInfoResponse? langFileInfo;
}

/// <summary>Where an archive is, and how to verify it.</summary>
public class AppletDownloadFileBasicInfoResponse
{
    public string? fileUrl;
    public string? fileMD5;
    public long fileSize;
}

/// <summary>The main archive.</summary>
public sealed class AppletDownloadFileInfoResponse : AppletDownloadFileBasicInfoResponse
{
    public int fileID;

    /// <summary>The version of the applet that it holds.</summary>
    public int verID;

    public int packageType;
}

/// <summary>The archive of one language.</summary>
public sealed class AppletDownloadLangFileInfoResponse : AppletDownloadFileBasicInfoResponse
{
    public int langFileID;
    public string? lang;
}

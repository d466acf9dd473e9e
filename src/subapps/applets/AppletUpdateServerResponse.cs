namespace Lumwick.Orvu.CocosApplets;

/// <summary>The server's answer to the update check.</summary>
public sealed class AppletUpdateServerResponse
{
    /// <summary>The applets that have an update.</summary>
    public AppletUpdatePackageInfoResponse[]? packageInfoList;
}

/// <summary>The server's current archives of one applet.</summary>
public sealed class AppletUpdatePackageInfoResponse
{
    public int packageID;

    /// <summary>The installed version may not be played any more.</summary>
    public bool isForcedUpdate;

    public string? packageIdent;
    public bool isHidden;
    public AppletUpdateFileInfoResponse? packageFileInfo;
    public AppletUpdateFileInfoResponse? langFileInfo;
}

/// <summary>What tells one archive from another.</summary>
public sealed class AppletUpdateFileInfoResponse
{
    public string? fileMD5;
    public string? lang;
}

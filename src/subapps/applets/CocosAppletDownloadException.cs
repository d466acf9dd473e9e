namespace Lumwick.Orvu.CocosApplets;

/// <summary>A failure of an applet's download after which the whole attempt may be made again.</summary>
public sealed class CocosAppletDownloadException(string message, Exception? innerException = null)
    : Exception(message, innerException);

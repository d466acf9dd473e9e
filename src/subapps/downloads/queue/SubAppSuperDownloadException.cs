namespace Lumwick.Orvu.SubAppSys;

/// <summary>Why the queue or a job ended a download, when no transfer is to blame.</summary>
public class SubAppSuperDownloadException(SubAppSuperDownloadException.ErrorType errorType) : Exception
{
    public enum ErrorType
    {
        NetworkDownloadRejected,
        NoStorageSpaceLeft,

        /// <summary>
        /// Displaced or paused under <see cref="InterruptPolicy.CallEventOnInterrupt"/>. The entry still waits.
        /// </summary>
        Interrupted,

        NetworkUnreachable,
        NoServerData,

        /// <summary>The request asks for nothing that could be downloaded.</summary>
        NoModules,
    }

    public ErrorType Type { get; } = errorType;

    public override string Message => $"{Type}\n{base.Message}";

    /// <summary>How analytics name any failure of a download.</summary>
    internal static string NameOf(Exception failure) => failure switch
    {
        DL.DownloadErrorException download => download.ErrorType.ToString(),
        SubAppSuperDownloadException queue => queue.Type.ToString(),
        _ => failure.GetType().Name,
    };
}

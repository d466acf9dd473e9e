namespace Lumwick.Orvu.SubAppSys;

/// <summary>Why an integrity check failed. Its message is the name of the reason.</summary>
public sealed class SubAppIntegrityCheckException(SubAppIntegrityCheckException.Reason reason, Exception? innerException = null)
    : Exception(reason.ToString(), innerException)
{
    public enum Reason
    {
        NoNetwork,
        SubAppDontExist,
        DownloadFailed,
        Uncaught,
    }

    public Reason ReasonValue { get; } = reason;
}

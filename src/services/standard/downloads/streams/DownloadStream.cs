namespace JQV.Impl.Downloads;

/// <summary>Writes a download so that it survives an interruption. A later stream resumes what this one leaves.</summary>
internal abstract class DownloadStream : Stream
{
    public bool Disposed { get; private set; }

    public IChecksumVerifier? ChecksumVerifier { get; private set; }

    /// <summary>
    /// Whether a write that ran past the file's size, or past a part's range, was refused. The body that sent it is not the
    /// file offered, so nothing that it wrote is a start for a later attempt.
    /// </summary>
    public bool Overran { get; protected set; }

    /// <summary>The share of the file that is on disk.</summary>
    public abstract float Progress { get; }

    public abstract bool IsComplete { get; }

    public virtual void SetChecksumVerifier(IChecksumVerifier? verifier) => ChecksumVerifier = verifier;

    /// <summary>Completes the file, removes its side files, disposes the stream and gives the verifier's result.</summary>
    public abstract string? Finish();

    // Unbuffered, so that a full disk fails a write and not the closing.
    protected static FileStream OpenFile(string path, FileMode mode = FileMode.OpenOrCreate) =>
        new(path, mode, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);

    protected static float Share(long bytes, long size) => size > 0 ? (float)Math.Min(1, (double)bytes / size) : 0;

    protected override void Dispose(bool disposing)
    {
        Disposed = true;
        base.Dispose(disposing);
    }
}

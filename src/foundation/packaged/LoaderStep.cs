namespace Lumwick.Zorv;

/// <summary>One attempt at copying a packaged file. A step that fails may name another to follow it.</summary>
internal interface ILoaderStep
{
    bool IsDone { get; }

    Exception? Exception { get; }

    ILoaderStep? NextStep { get; }

    /// <summary>Blocks until the step is done.</summary>
    void ForceCompleteSync();
}

/// <summary>A step that writes beside the cache file and then renames, so that nobody ever finds half a copy.</summary>
internal abstract class LoaderStep(string toPath) : ILoaderStep
{
    public bool IsDone { get; private set; }

    public Exception? Exception { get; private set; }

    public ILoaderStep? NextStep { get; private set; }

    protected string ToPath => toPath;

    /// <summary>The step's own, because several loaders may copy the same file at once.</summary>
    protected string TempPath { get; } = $"{Path.GetFullPath(toPath)}.{Guid.NewGuid():N}.tmp";

    public abstract void ForceCompleteSync();

    protected void Publish() => File.Move(TempPath, toPath, overwrite: true);

    protected void DiscardTempFile() => Guarded.Call(TempPath, LWFileUtil.DeleteFile);

    /// <summary>Only the first call counts.</summary>
    protected void End(Exception? failure = null, ILoaderStep? nextStep = null)
    {
        if (!IsDone)
            (IsDone, Exception, NextStep) = (true, failure, nextStep);
    }
}

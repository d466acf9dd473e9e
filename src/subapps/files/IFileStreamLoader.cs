namespace Lumwick.Orvu.SubAppSys;

/// <summary>Work on a file that ends with a stream, an error, or neither when it only copies.</summary>
public interface IFileStreamLoader
{
    /// <summary>Not raised by work that was done on construction.</summary>
    event Action<IFileStreamLoader>? OnComplete;

    bool IsDone { get; }

    Exception? Exception { get; }

    Stream? LoadedStream { get; }

    /// <summary>Blocks until the work is done. The frame loop need not turn.</summary>
    void WaitForCompletion();
}

/// <summary>One way to get at a file, which knows what to try when it fails.</summary>
public interface IFileStreamLoadingStep : IFileStreamLoader
{
    IFileStreamLoadingStep? NextStep();
}

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Runs a chain of steps until one gives a stream or none is left.</summary>
internal sealed class AppMainFileStreamLoader : IFileStreamLoader
{
    // Completes after the listeners of OnComplete have run, so that a waiter goes on where a poll would have seen the end.
    private readonly TaskCompletionSource _done = new();
    private IFileStreamLoadingStep _step;

    public AppMainFileStreamLoader(IFileStreamLoadingStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        Follow(_step = step);
    }

    public event Action<IFileStreamLoader>? OnComplete;

    public bool IsDone { get; private set; }

    public Exception? Exception { get; private set; }

    public Stream? LoadedStream { get; private set; }

    public void WaitForCompletion()
    {
        while (!IsDone)
            _step.WaitForCompletion();
    }

    public async Task WaitAsync(CancellationToken token)
    {
        if (IsDone)
            return;

        await Task.WhenAny(_done.Task.WaitAsync(token));
        if (!token.IsCancellationRequested)
            return;

        // Nobody will take the stream, whether it is there or still to come.
        LoadedStream?.Dispose();
        OnComplete += static loader => loader.LoadedStream?.Dispose();
        token.ThrowIfCancellationRequested();
    }

    private void Follow(IFileStreamLoadingStep step)
    {
        if (step.IsDone)
            OnStepDone(step);
        else
            step.OnComplete += OnStepDone;
    }

    private void OnStepDone(IFileStreamLoader finished)
    {
        if (finished.LoadedStream is null && _step.NextStep() is { } next)
        {
            Follow(_step = next);
            return;
        }

        (LoadedStream, Exception) = (finished.LoadedStream, finished.Exception);
        IsDone = true;
        OnComplete.Raise(this);
        _done.TrySetResult();
    }
}

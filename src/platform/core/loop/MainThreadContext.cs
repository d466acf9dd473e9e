using System.Collections.Concurrent;

namespace Lumwick.Platform;

/// <summary>Brings awaiting code back to the frame thread.</summary>
internal sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = [];

    public static MainThreadContext Instance { get; private set; } = new();

    /// <summary>Starts afresh, so that work left from one run of the engine never resumes in the next.</summary>
    public static void Abandon() => Instance = new();

    public override void Post(SendOrPostCallback callback, object? state) => _posted.Enqueue((callback, state));

    public override void Send(SendOrPostCallback callback, object? state)
    {
        if (!Engine.IsMainThread)
            throw new NotSupportedException("Waiting for the frame thread could block for ever; post to it instead.");

        callback(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call. What that posts in turn waits for the next frame.</summary>
    public void Pump()
    {
        for (var count = _posted.Count; count > 0 && _posted.TryDequeue(out var work); count--)
            Guarded.Call(work.Callback, work.State, static (callback, state) => callback(state));
    }
}

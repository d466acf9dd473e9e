namespace Lumwick.Orvu.Kits.Tests;

/// <summary>A loader whose resource step waits until the test opens its gate, and then places an empty node.</summary>
public sealed class GateLoader : LoaderBase
{
    private TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int Started { get; private set; }

    public Exception? Failure { get; set; }

    /// <summary>Makes the resource step wait for the gate even when its token is cancelled.</summary>
    public bool IgnoreCancellation { get; set; }

    public static GateLoader Make(string name) => new SceneNode(name).AddComponent<GateLoader>();

    public void Open() => _gate.TrySetResult();

    protected override async Task<SceneNode?> LoadResource(CancellationToken token)
    {
        Started++;
        await (IgnoreCancellation ? _gate.Task : _gate.Task.WaitAsync(token));
        _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Failure is { } failure)
            throw failure;

        return new SceneNode(Name + " content", Transform);
    }
}

using Tidewrack.DefaultImpl;
using Tidewrack.Engine;

namespace Tidewrack.Tests;

/// <summary>
/// A stored root "R" with an empty node at "R.Top". Changes are written at once until a test asks for the queue.
/// </summary>
public abstract class SaveTreeTest : IDisposable
{
    protected SaveTreeTest()
    {
        Queue = new EngineAsyncIOImpl();
        Storage = new MemorySerializer(Queue) { SavePolicy = SavePolicy.Async };
        Root = Load();
        Root.Top.Value = new Node();
        Storage.Calls.Clear();
    }

    protected HeadlessHost Host { get; } = new();

    protected EngineAsyncIOImpl Queue { get; }

    private protected MemorySerializer Storage { get; }

    private protected Root Root { get; set; }

    private protected Node Top => Root.Top.Value!;

    /// <summary>A test that expects an error in the log clears it.</summary>
    public void Dispose()
    {
        Host.Dispose();
        Assert.Empty(Host.Failures);
    }

    protected void QueueChanges() => Storage.SavePolicy = SavePolicy.Sync;

    private protected Root Load()
    {
        var store = new Tidewrack<Root>("R", Storage);
        store.Load();
        return store.Data!;
    }

    /// <summary>Asserts the calls that reached the storage since the last such check.</summary>
    protected void AssertCalls(params string[] expected)
    {
        Assert.Equal(expected, Storage.Calls);
        Storage.Calls.Clear();
    }
}

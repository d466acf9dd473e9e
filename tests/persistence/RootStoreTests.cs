/*
 * Loads a root record through a store twice in a row, once through the direct form and once
 * through the queued one, and compares the callbacks and storage writes in the order they land in
 * one call list.
 */
using Tidewrack.DefaultImpl;

namespace Tidewrack.Tests;

public sealed class RootStoreTests : SaveTreeTest
{
    [Theory]
    [InlineData(false, "loaded", "saved")]
    [InlineData(true, "loaded async", "saved async")]
    public void The_first_load_creates_and_saves_the_root_and_a_later_one_only_reads(bool queued, string loaded, string saved)
    {
        var store = new Tidewrack<Root>("New", Storage);
        store.SetDataLoadedCallbacks(() => Note("loaded"), () => Note("loaded async"));
        store.SetDataSavedCallbacks(() => Note("saved"), () => Note("saved async"));

        Load(store, queued);
        AssertCalls(loaded, "save New", "delete New.Top", saved);

        Load(store, queued);
        AssertCalls(loaded);
        Assert.Equal(("New", Storage), (store.Data!.SvId, store.Data.Serializer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_load_overwrites_nothing(bool queued)
    {
        // The base class has stored "R" and "R.Top" already, so this load finds the root and fails
        // only on reaching the broken path beneath it.
        var store = new Tidewrack<Root>("R", Storage);
        Storage.BrokenPath = "R.Top";

        Assert.Throws<IOException>(() => Load(store, queued));

        // Draining the queue first would expose a write left waiting by the failed load.
        Queue.ForceComplete();
        Assert.Null(store.Data);
        AssertCalls();
    }

    private void Load(ITidewrack store, bool queued)
    {
        if (queued)
            Host.Run(store.LoadAsync());
        else
            store.Load();
    }

    private Task? Note(string call)
    {
        Storage.Calls.Add(call);
        return null;
    }
}

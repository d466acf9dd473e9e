/*
 * Drives the serializer's immediate and queued operations against an in-memory storage and reads
 * the outcome from its call list. Queued operations do nothing until the host runs or the queue is
 * forced to complete, and by then requests for one record may have merged into fewer calls.
 * AssertCalls empties the list after comparing, so each check covers just the steps since the last
 * one. The later tests cover failures: which exception comes out, where it surfaces, and what
 * state remains.
 */
namespace Tidewrack.Tests;

public sealed class SerializerTests : SaveTreeTest
{
    /// <summary>
    /// It has no parent, so its whole path is its id, "A".
    /// </summary>
    private readonly Leaf _leaf = new(1) { SvId = "A" };

    [Fact]
    public void Three_queued_saves_make_one_write_and_complete_three_tasks()
    {
        Task[] saves = [Storage.FreshSaveAsync(_leaf), Storage.FreshSaveAsync(_leaf), Storage.FreshSaveAsync(_leaf)];
        // Nothing may have reached the storage yet, which shows the three requests are still
        // waiting when the host starts.
        AssertCalls();

        Host.Run(Task.WhenAll(saves));

        AssertCalls("save A");
    }

    [Fact]
    public void A_delete_absorbs_a_waiting_save_but_an_order_update_does_not()
    {
        // The save has to run before the order update, because the storage rewrites the order of
        // an entry that must already exist. A merge into one call would lose either the value or
        // the order.
        _ = Storage.FreshSaveAsync(_leaf);
        _ = Storage.FreshUpdateOrderAsync(_leaf, 3);
        Queue.ForceComplete();
        AssertCalls("save A", "order A 3");

        _ = Storage.FreshSaveAsync(_leaf);
        _ = Storage.FreshDeleteAsync(_leaf);
        Queue.ForceComplete();
        AssertCalls("delete A");
    }

    [Fact]
    public void A_queued_delete_all_takes_effect_even_when_a_save_absorbs_it()
    {
        // Both calls are expected, clear first: a save alone would overwrite "A" but leave entries
        // beneath it in place.
        Host.Run(Task.WhenAll(Storage.FreshDeleteAllAsync(_leaf), Storage.FreshSaveAsync(_leaf)));

        AssertCalls("clear A", "save A");
    }

    /// <summary>
    /// The first request moves A to B and the second B to the last id. Merged, they keep the oldest
    /// source and the newest target: A to C is a single move, while A to B to A cancels out and
    /// makes no call.
    /// </summary>
    [Theory]
    [InlineData("C", "move A C")]
    [InlineData("A", null)]
    public void Queued_id_changes_become_one_move_from_the_oldest_id(string last, string? call)
    {
        _leaf.SvId = "B";
        // The old id is passed in because the record already carries the new one.
        var first = Storage.FreshUpdateIdAsync(_leaf, "A".AsMemory());
        _leaf.SvId = last;

        Host.Run(Task.WhenAll(first, Storage.FreshUpdateIdAsync(_leaf, "B".AsMemory())));

        AssertCalls(call is null ? [] : [call]);
    }

    [Fact]
    public void Queued_actions_merge_only_when_they_are_the_same_action()
    {
        // The two requests for First merge although Second was queued between them, and the merged
        // one runs at the later position, hence second before first.
        Host.Run(Task.WhenAll(
            Storage.FreshActionAsync(_leaf, First),
            Storage.FreshActionAsync(_leaf, Second),
            Storage.FreshActionAsync(_leaf, First)));

        AssertCalls("second A", "first A");

        void First(SerializeContext ctx) => Storage.Calls.Add($"first {ctx.Path}");

        void Second(SerializeContext ctx) => Storage.Calls.Add($"second {ctx.Path}");
    }

    [Fact]
    public void Reads_see_the_saves_queued_before_them_and_merged_reads_share_one_object()
    {
        _ = Storage.FreshSaveAsync(_leaf);
        // The immediate read returns value 1 although the save was only queued, so the waiting
        // save must have been carried out first. The object read starts out not dirty.
        var read = Storage.FreshReadSync<Leaf>("A")!;
        Assert.Equal(("A", 1, false), (read.SvId, read.Value, read.IsDirty));

        var id = "A".AsMemory();
        var both = Host.Run(Task.WhenAll(Storage.FreshReadAsync<Leaf>(id), Storage.FreshReadAsync<Leaf>(id)));
        Assert.NotNull(both[0]);
        Assert.Same(both[0], both[1]);
        Assert.Null(Storage.FreshReadSync<Leaf>("Missing"));
    }

    [Fact]
    public void Serializers_that_share_a_queue_never_get_each_others_reads()
    {
        // Both serializers hold a root at the same path "R", with value 0 here and 7 in the other.
        // Merging reads by path and type alone would give both callers the same object.
        var other = new MemorySerializer(Queue);
        other.FreshSaveSync(new Root { SvId = "R", Value = 7 });

        var reads = Task.WhenAll(Storage.FreshReadAsync<Root>("R".AsMemory()), other.FreshReadAsync<Root>("R".AsMemory()));

        Assert.Equal([0, 7], Host.Run(reads).Select(root => root!.Value));
    }

    [Fact]
    public void FreshHas_asks_about_the_parents_path()
    {
        Assert.True(Storage.FreshHas(Top));
        // Only the entry "R" goes; "R.Top" stays stored. The answer still turns false, so the
        // lookup is made at the parent's path and not at the record's own.
        Storage.Stored.Remove("R");
        Assert.False(Host.Run(Storage.FreshHasAsync(Top)));
    }

    [Fact]
    public void A_storage_failure_names_its_path_in_every_form_and_keeps_the_record_dirty()
    {
        const string message = "serializatin failed on: OnSaveObjectFailed, at path:  A";
        Storage.BrokenPath = "A";

        // The immediate form throws to the caller, with the storage's own exception kept as the
        // inner one.
        var error = Assert.Throws<TidewrackSerializeException>(() => Storage.FreshSaveSync(_leaf));
        Assert.Equal(message, error.Message);
        Assert.IsType<IOException>(error.InnerException);
        Assert.Equal(message, Assert.Throws<TidewrackSerializeException>(() => Host.Run(Storage.FreshSaveAsync(_leaf))).Message);

        // Saving by policy has no caller to throw to, so the failure goes to the host's log. One
        // save is made under each policy, which gives the two entries awaited below.
        Storage.FreshSaveByPolicy(_leaf);
        QueueChanges();
        Storage.FreshSaveByPolicy(_leaf);
        Host.RunUntil(() => Host.Failures.Count == 2);
        Assert.All(Host.Failures, entry => Assert.Equal(message, entry.Exception!.Message));
        Assert.True(_leaf.IsDirty);
        // Disposal asserts that no failures are left in the log, so the expected ones have to be
        // removed.
        Host.ClearLog();
    }

    [Fact]
    public void Each_operation_has_its_own_failure_hook()
    {
        Storage.BrokenPath = "R.Top";
        var inner = Top.Inner.Stored = new Leaf { SvId = "Inner" };
        // The id update runs in the context of the parent, so its message names R.Top and not the
        // leaf's own path. That needs the parent link set here.
        inner.SetParent(Top);
        (Action Operation, string Message)[] cases =
        [
            (() => Storage.FreshDeleteSync(Top), "OnDeleteFailed, at path:  R.Top"),
            (() => Storage.FreshDeleteAllSync(Top), "OnDeleteAllFailed, at path: R.Top"),
            (() => Storage.FreshUpdateIdSync(inner, "Old"), "OnUpdateIdFailed, at path:  R.Top"),
            (() => Storage.FreshUpdateOrderSync(Top, 1), "OnUpdateOrderFailed, at path:  R.Top"),
            (() => Storage.FreshActionSync(Top, ctx => Storage.Has(ctx)), "DefaultOnActionFailed, at path:  R.Top"),
        ];

        foreach (var (operation, message) in cases)
            Assert.Equal($"serializatin failed on: {message}", Assert.Throws<TidewrackSerializeException>(operation).Message);
    }

    /// <summary>
    /// Each call is made while the array is built, so an exception raised directly would end the
    /// test there. The error has to arrive through the returned task, and the string beside it is
    /// the parameter name that the exception must carry.
    /// </summary>
    [Fact]
    public void Bad_arguments_fail_the_task_of_a_queued_form_instead_of_raising()
    {
        (Task Task, string Parameter)[] cases =
        [
            (Storage.FreshSaveAsync<Leaf>(null!), "data"),
            (Storage.FreshSaveAsync(null!, "P".AsMemory(), 1, PathBuilder.Type.Property), "parent"),
            (Storage.FreshSaveAsync(_leaf, default, 1, PathBuilder.Type.Property), "segment"),
            (Storage.FreshDeleteAllAsync(null!), "savable"),
            (Storage.FreshUpdateOrderAsync(new Leaf(), 1), "data"),
            (Storage.FreshReadAsync<Leaf>(default), "svid"),
            (Storage.FreshActionAsync(null!, _ => { }), "path is empty"),
        ];

        // A refused request must not leave a job behind in the queue.
        Assert.False(Queue.HasJobsToRun);
        foreach (var (task, parameter) in cases)
            Assert.Throws<ArgumentNullException>(parameter, () => Host.Run(task));
    }

    [Fact]
    public void A_refused_synchronous_action_leaves_the_serializer_usable()
    {
        Exception? nested = null;
        // The action still holds the path builder when it calls the nested save, so that save is
        // refused and the error handler receives the exception.
        Storage.FreshActionSync(_leaf, _ => Storage.FreshSaveSync(_leaf), (ctx, error) => nested = error);
        Assert.Equal("path builder is already in use!", nested?.Message);

        // Closing makes the request for a context throw. The saves that follow succeed only if
        // neither refusal left the path builder marked as in use.
        Storage.Closed = true;
        Assert.Throws<ObjectDisposedException>(() => Storage.FreshSaveSync(_leaf));
        Storage.Closed = false;

        Storage.FreshSaveSync(Top, "Entry", 5, PathBuilder.Type.Collection);
        // Saving null turns into a delete. The expected paths also show the separators: a slash
        // before a collection item and a dot before a property.
        Storage.FreshSaveSync<Leaf?>(Top, "Gone", null, PathBuilder.Type.Property);
        AssertCalls("save R.Top/Entry", "delete R.Top.Gone");
    }
}

/*
 * Checks how data bags live in memory and in the file they share: loading through handles,
 * unloading after a quiet time, and saving again after the disk refused writes. Fill makes a bag
 * with a sleeping bear and its child 2, Peek reads a bag through a handle it lets go at once, and
 * Host.Advance moves the time that unloading and saving wait for. The outage tests fill the disk,
 * change bags, free the disk and restart as after a kill, so what they read then must have reached
 * the file.
 */
using System.Runtime.CompilerServices;

namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class DataBagTests : SaveFixture
{
    private static DataBagManProcessor Bags => DataBagManProcessor.Instance;

    private static CancellationToken Token => TestContext.Current.CancellationToken;

    [Fact]
    public void A_bag_stays_loaded_until_ten_seconds_after_its_last_handle_and_then_comes_from_the_file()
    {
        var first = Fill("toys");
        // While this handle is open, passing time does not unload the bag, though the Peek inside
        // takes another handle and lets it go.
        using (var held = Bags.GetDataBag("toys", createIfNotExists: false))
        {
            Host.Advance(20);
            Assert.Same(first, Peek("toys"));
        }

        Host.Advance(9);
        Assert.Same(first, Peek("toys"));

        // The last Peek started the ten seconds anew. 16 more go past them, and a different object
        // with the same contents shows that the bag was read from the file.
        Host.Advance(16);
        var second = Peek("toys")!;
        Assert.NotSame(first, second);
        Assert.Equal(("toys", first.ShareCode, "Asleep"), (second.Id, second.ShareCode, second.RootEntityData!.CurrentState));
        Assert.Equal("2", Describe(second.RootEntityData.Children));
    }

    [Fact]
    public void A_bag_let_go_and_read_again_keeps_nothing_of_its_earlier_reading_alive()
    {
        Fill("toys");
        Host.Advance(20);
        // The bag that Fill made is unloaded by now, so this reading makes a new object, which the
        // next reading must not keep reachable.
        var earlier = ReadAndLetGo("toys");
        Host.Advance(20);
        ReadAndLetGo("toys");
        Host.Advance(20);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what waiting finalizers kept alive during the first.
        GC.Collect();
        Assert.False(earlier.IsAlive);
    }

    [Fact]
    public void A_missing_bag_gives_an_empty_handle()
    {
        Assert.Null(Peek("lost"));
        Assert.Null(Host.Run(Bags.GetDataBagAsync("lost", Token, createIfNotExists: false)).Value);
    }

    [Fact]
    public void Overlapping_loads_share_one_bag_and_a_cancelled_one_leaves_nothing()
    {
        Fill("toys");
        Restart();

        // Cancelled before it starts, it must leave no unfinished load behind for the next ones to
        // join.
        var cancelled = Bags.GetDataBagAsync("toys", new(canceled: true), createIfNotExists: false);
        Assert.ThrowsAny<OperationCanceledException>(() => Host.Run(cancelled));

        var loads = Task.WhenAll(Bags.GetDataBagAsync("toys", Token, false), Bags.GetDataBagAsync("toys", Token, false));
        // This read is complete before Host.Run waits for the two queued loads, and the three must
        // still end with one and the same bag.
        using var immediate = Bags.GetDataBag("toys", createIfNotExists: false);
        foreach (var handle in Host.Run(loads))
        {
            Assert.Same(immediate.Value, handle.Value);
            handle.Dispose();
        }

        // Two of the three handles are let go by now; the one still open has to keep the bag
        // beyond the ten seconds.
        Host.Advance(20);
        Assert.Same(immediate.Value, Peek("toys"));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_bag_whose_reading_lost_to_another_is_saved_whole_again_as_the_child_left_the_winner()
    {
        using var disk = new FillingDisk();
        Fill("toys");
        Restart();
        var queued = Bags.GetDataBagAsync("toys", Token, createIfNotExists: false);
        using (var immediate = Bags.GetDataBag("toys", createIfNotExists: false))
        {
            Host.Run(queued).Dispose();
            WakeThroughAFullDisk(disk, immediate.Value!.RootEntityData!);
        }

        RestartAsKilled(disk, $"{Folder}/__databags__.smfs");
        Assert.Equal("Awake", Peek("toys")!.RootEntityData!.CurrentState);
    }

    [Fact]
    public void Trouble_with_one_bag_costs_no_other()
    {
        Fill("toys");
        // The failing section belongs to this bag, yet its root has to come back after the restart
        // like that of the other.
        Fill("shelf/top").RootEntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();

        Restart();
        Assert.NotNull(Peek("toys")!.RootEntityData);
        Assert.NotNull(Peek("shelf/top")!.RootEntityData);
    }

    [Fact]
    public void After_a_full_disk_the_bags_in_memory_are_saved_again_and_the_others_kept()
    {
        using var disk = new FillingDisk();
        Fill("toys");
        Fill("shelf");
        Restart();
        // The other bag, shelf, is not read after the restart, so a save made from memory has
        // nothing to write for it and must leave its records in the file.
        using (var handle = Bags.GetDataBag("toys", createIfNotExists: false))
        {
            var bear = handle.Value!.RootEntityData!;
            WakeThroughAFullDisk(disk, bear, () => bear.Children!.Remove(2));
        }

        RestartAsKilled(disk, $"{Folder}/__databags__.smfs");
        var (toys, shelf) = (Peek("toys")!.RootEntityData!, Peek("shelf")!.RootEntityData!);
        Assert.Equal(("Awake", ""), (toys.CurrentState, Describe(toys.Children)));
        Assert.Equal(("Asleep", "2"), (shelf.CurrentState, Describe(shelf.Children)));
    }

    /// <summary>
    /// A dot and a slash also separate the parts of record names, as in
    /// farm.CommonEntities/1.EntityData.Children. Clearing whatever begins with toys would take the
    /// neighbour's records too, and the neighbour is not in memory to be written back.
    /// </summary>
    [Theory]
    [InlineData("toys.old")]
    [InlineData("toys/old")]
    public void A_bag_saved_whole_again_leaves_a_bag_whose_id_begins_with_its_own_as_it_was(string neighbour)
    {
        using var disk = new FillingDisk();
        Fill("toys");
        Fill(neighbour);
        Restart();
        using (var handle = Bags.GetDataBag("toys", createIfNotExists: false))
        {
            WakeThroughAFullDisk(disk, handle.Value!.RootEntityData!);
        }

        RestartAsKilled(disk, $"{Folder}/__databags__.smfs");
        var (toys, other) = (Peek("toys")!.RootEntityData!, Peek(neighbour)?.RootEntityData);
        Assert.Equal(("Awake", "Asleep", "2"), (toys.CurrentState, other?.CurrentState, Describe(other?.Children)));
    }

    [Fact]
    public void A_bag_read_while_a_failing_device_keeps_the_file_closed_comes_from_the_file_and_not_a_backup()
    {
        using var disk = new FillingDisk();
        Fill("toys");
        Fill("shelf");
        Host.Advance(5.1f);
        // The bag stays loaded after Peek lets its handle go, so this change still gets saved. A
        // copy of the file from before it would say Asleep, which tells the file from a backup
        // below.
        Peek("shelf")!.RootEntityData!.CurrentState = "Awake";
        Restart();

        using (var handle = Bags.GetDataBag("toys", createIfNotExists: false))
        {
            var bear = handle.Value!.RootEntityData!;
            bear.SetPauseStateGetter(this);
            (disk.IsFull, disk.IsUnreadable) = (true, true);
            bear.CurrentState = "Awake";
            // Throws although createIfNotExists is true: a file that cannot be read does not show
            // that the bag is missing, and an empty new one would take the place of the shelf.
            Assert.Throws<UnableToLoadDataException>(() => Bags.GetDataBag("shelf", createIfNotExists: true));

            // The device works again, and a bag is read before the file is opened again at the next tick.
            (disk.IsFull, disk.IsUnreadable) = (false, false);
            using (var shelf = Bags.GetDataBag("shelf", createIfNotExists: true))
                Assert.Equal("Awake", shelf.Value!.RootEntityData!.CurrentState);

            Host.Advance(5.1f);
        }

        RestartAsKilled(disk, $"{Folder}/__databags__.smfs");
        Assert.Equal(("Awake", "Awake"),
            (Peek("toys")!.RootEntityData!.CurrentState, Peek("shelf")!.RootEntityData!.CurrentState));
    }

    [Fact]
    public void A_bag_forgotten_while_its_file_is_behind_is_not_read_back_from_the_file()
    {
        using var disk = new FillingDisk();
        Fill("toys");
        Restart();
        using (var handle = Bags.GetDataBag("toys", createIfNotExists: false))
        {
            var bear = handle.Value!.RootEntityData!;
            bear.SetPauseStateGetter(this);
            disk.IsFull = true;
            bear.CurrentState = "Awake";
        }

        // 30 seconds are well past the ten after the last handle, but the file still says Asleep:
        // until the disk is freed, the change exists in memory alone.
        Host.Advance(30);
        Assert.Equal("Awake", Peek("toys")!.RootEntityData!.CurrentState);
        disk.IsFull = false;
        Host.Advance(5.1f);

        RestartAsKilled(disk, $"{Folder}/__databags__.smfs");
        Assert.Equal("Awake", Peek("toys")!.RootEntityData!.CurrentState);
    }

    [Fact]
    public void A_full_disk_under_a_stage_and_the_bags_at_once_keeps_both_and_says_so_once_for_each()
    {
        using var disk = new FillingDisk();
        Fill("toys");
        Restart();
        var entities = Load().Data!.CommonEntities!;
        using (var handle = Bags.GetDataBag("toys", createIfNotExists: false))
        {
            WakeThroughAFullDisk(disk, handle.Value!.RootEntityData!, () => entities[1] = Entity(1));
        }

        // One line for the stage's file and one for the bags' file, however often each was tried.
        Assert.Equal(2, Host.Failures.Count(line => line.Message.Contains("was not saved")));
        var files = new[] { SavePath, $"{Folder}/__databags__.smfs" };
        // Both files are copied before the restart, which may still write to them, and put back
        // during it, so that together they show what a kill at this moment would leave.
        var left = files.Select(disk.Snapshot).ToArray();
        Restart(() =>
        {
            for (var i = 0; i < files.Length; i++)
                File.WriteAllBytes(files[i], left[i]);
        });
        Assert.Equal(("Awake", "1"), (Peek("toys")!.RootEntityData!.CurrentState, Describe(Load().Data!.CommonEntities)));
    }

    /// <param name="passing">
    /// The writes of the first save whole again that go through before one fails: in the first bag's commit or the second's,
    /// lost or gone through at the next opening; -1 for none.
    /// </param>
    [Theory]
    [MemberData(nameof(WritesOfTwoBagsRenamedSavedWhole), DisableDiscoveryEnumeration = true)]
    public void Held_back_records_renamed_while_behind_keep_what_the_file_holds_for_them_when_a_save_whole_fails_halfway(
        int passing)
    {
        using var disk = new FillingDisk();
        Fill("toys");
        Fill("shelf");
        Restart();
        using var toys = Bags.GetDataBag("toys", createIfNotExists: false);
        using var shelf = Bags.GetDataBag("shelf", createIfNotExists: false);
        disk.IsFull = true;
        foreach (var bear in new[] { toys.Value!.RootEntityData!, shelf.Value!.RootEntityData! })
        {
            // With a pause state getter the bear is written from memory. Its child gets none and
            // is held back: what it holds lies in the file under 2, and the rename to 5 has to
            // carry that along.
            bear.SetPauseStateGetter(this);
            bear.CurrentState = "Awake";
            bear.Children![2].SvId = "5";
        }

        Host.Advance(5.1f);
        (disk.IsFull, var refused) = (false, disk.Refused);
        // Gives time for the save that fails and for the next try. With passing 3, three writes go
        // through and the fourth is refused, so the check below expects one refusal more; with -1
        // it expects none.
        WritesOfTheSave = disk.FailOneWriteOf(passing, () => Host.Advance(2 * 5.1f));
        Assert.Equal(refused + (passing < 0 ? 0 : 1), disk.Refused);

        RestartAsKilled(disk, $"{Folder}/__databags__.smfs");
        foreach (var id in new[] { "toys", "shelf" })
        {
            var bear = Peek(id)!.RootEntityData!;
            Assert.Equal((id, "Awake", "5"), (id, bear.CurrentState, Describe(bear.Children)));
        }
    }

    /// <param name="passing">
    /// The writes of the first save whole again that go through before one fails: in the first bag's commit or the second's,
    /// lost or gone through at the next opening; -1 for none. A bag whose commit went through has its renames in the file, and
    /// the next try must not make them again.
    /// </param>
    [Theory]
    [MemberData(nameof(WritesOfTwoBagsSwappedSavedWhole), DisableDiscoveryEnumeration = true)]
    public void Records_that_swap_names_while_behind_keep_their_own_when_a_save_whole_fails_after_one_bag_went_through(
        int passing)
    {
        using var disk = new FillingDisk();
        foreach (var id in new[] { "toys", "shelf" })
        {
            var bear = Fill(id).RootEntityData!;
            bear.Children![2].EntityData!.GetOrCreateSection<NoteSection>().Text = "two";
            var three = bear.Children[3] = Entity(3);
            three.EntityData!.GetOrCreateSection<NoteSection>().Text = "three";
        }

        Host.Advance(5.1f);
        Restart();
        using var toys = Bags.GetDataBag("toys", createIfNotExists: false);
        using var shelf = Bags.GetDataBag("shelf", createIfNotExists: false);
        disk.IsFull = true;
        foreach (var bear in new[] { toys.Value!.RootEntityData!, shelf.Value!.RootEntityData! })
        {
            bear.SetPauseStateGetter(this);
            var (two, three) = (bear.Children![2], bear.Children[3]);
            bear.CurrentState = "Awake";
            // Both names are taken, so the swap goes by way of 9: two becomes 9, three becomes 2,
            // then two becomes 3. The file must end with the text three under 2 and two under 3;
            // made twice, the swap would put them back.
            two.SvId = "9";
            three.SvId = "2";
            two.SvId = "3";
        }

        Host.Advance(5.1f);
        (disk.IsFull, var refused) = (false, disk.Refused);
        WritesOfTheSave = disk.FailOneWriteOf(passing, () => Host.Advance(2 * 5.1f));
        Assert.Equal(refused + (passing < 0 ? 0 : 1), disk.Refused);

        RestartAsKilled(disk, $"{Folder}/__databags__.smfs");
        foreach (var id in new[] { "toys", "shelf" })
        {
            var children = Peek(id)!.RootEntityData!.Children!;
            Assert.Equal((id, "2,3", "three", "two"), (id, Describe(children),
                children[2].EntityData!.GetSection<NoteSection>()?.Text, children[3].EntityData!.GetSection<NoteSection>()?.Text));
        }
    }

    /// <summary>
    /// How many writes of the save whole again of the two bags go through before one fails: any write of either bag's commit
    /// may be the one.
    /// </summary>
    public static TheoryData<int> WritesOfTwoBagsRenamedSavedWhole => [.. FailurePoints.Of<DataBagTests>(test =>
        test.Held_back_records_renamed_while_behind_keep_what_the_file_holds_for_them_when_a_save_whole_fails_halfway(-1))];

    /// <inheritdoc cref="WritesOfTwoBagsRenamedSavedWhole"/>
    public static TheoryData<int> WritesOfTwoBagsSwappedSavedWhole => [.. FailurePoints.Of<DataBagTests>(test =>
        test.Records_that_swap_names_while_behind_keep_their_own_when_a_save_whole_fails_after_one_bag_went_through(-1))];

    /// <summary>
    /// Kept out of line so that no local of the calling test still refers to the bag when the
    /// collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ReadAndLetGo(string id)
    {
        using var handle = Bags.GetDataBag(id, createIfNotExists: false);
        return new(handle.Value);
    }

    /// <summary>Wakes the bear, and does what else is given, while the disk is full; then frees the disk for the next save.</summary>
    private void WakeThroughAFullDisk(FillingDisk disk, EntityData bear, Action? meanwhile = null)
    {
        // Without the getter the bear would be held back and its new state not written.
        bear.SetPauseStateGetter(this);
        // The disk is full before the change, so the write of the change fails. The first advance
        // lets a retry fail as well, the second lets one succeed.
        disk.IsFull = true;
        bear.CurrentState = "Awake";
        meanwhile?.Invoke();
        Host.Advance(5.1f);

        disk.IsFull = false;
        Host.Advance(5.1f);
    }

    /// <summary>
    /// The data outlives its handle: it stays the loaded bag for ten more seconds of Host time,
    /// which each call starts anew. The result is null when there is no such bag.
    /// </summary>
    private static DataBagData? Peek(string id)
    {
        using var handle = Bags.GetDataBag(id, createIfNotExists: false);
        return handle.Value;
    }

    /// <summary>
    /// The handle is let go on return, so the bag unloads ten seconds later unless a test takes
    /// another.
    /// </summary>
    private DataBagData Fill(string id)
    {
        using var handle = Bags.GetDataBag(id, createIfNotExists: true);
        var data = new EntityData(1, "bear", "");
        // The data is attached to the bag first, so the children and the state that follow are
        // changes to something the bag already holds.
        handle.Value!.InitEntityData(new(), data);
        data.SetPauseStateGetter(this);
        data.SetChildren(new() { [2] = Entity(2) });
        data.CurrentState = "Asleep";
        return handle.Value;
    }
}

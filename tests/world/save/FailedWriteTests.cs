using SaveFS;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>What the child keeps when the device refuses the save for a while: a full disk that frees, a failing write.</summary>
public sealed class FailedWriteTests : SaveFixture
{
    private const string NotSaved = "was not saved";
    private const float Retry = 5.1f;

    private readonly FillingDisk _disk = new();

    /// <summary>Each failure point of the first save whole again after a full disk, with and without a file made anew after it.</summary>
    public static TheoryData<int, bool> FailedSavesWholeOfARename => new(
        from passing in FailurePoints.Of<FailedWriteTests>(test =>
            test.A_record_renamed_while_behind_keeps_what_the_file_held_for_it_through_a_save_whole_that_failed(-1, false))
        from madeAnew in new[] { false, true }
        select (passing, madeAnew));

    /// <inheritdoc cref="FailedSavesWholeOfARename"/>
    public static TheoryData<int, bool> FailedSavesWholeOfASwap => new(
        from passing in FailurePoints.Of<FailedWriteTests>(test =>
            test.Records_that_swap_names_while_behind_each_keep_their_own_through_a_save_whole_that_failed(-1, false))
        from madeAnew in new[] { false, true }
        select (passing, madeAnew));

    /// <summary>Each failure point of the change that is made first.</summary>
    public static TheoryData<int> WritesOfAChange =>
        [.. FailurePoints.Of<FailedWriteTests>(test => test.The_change_after_a_failed_write_is_saved_with_the_one_that_failed(-1))];

    /// <summary>Each failure point of the first save whole again of records that swapped names while the file was behind.</summary>
    public static TheoryData<int> WritesOfASwapSavedWhole => [.. FailurePoints.Of<FailedWriteTests>(test =>
        test.Records_that_swap_names_keep_their_own_when_the_save_cannot_be_opened_right_after_a_failed_save_whole(-1))];

    /// <summary>Each failure point of the first save whole again of a held-back record that took a name of the same bytes.</summary>
    public static TheoryData<int> WritesOfATakenNameSavedWhole => [.. FailurePoints.Of<FailedWriteTests>(test =>
        test.A_held_back_record_that_takes_the_name_of_one_with_the_same_bytes_keeps_its_own_through_a_failed_save_whole(-1))];

    /// <summary>
    /// A record renamed while the file is behind into one name, into two, and back onto its own; and each failure point of the
    /// first try into the new file for the first two.
    /// </summary>
    public static TheoryData<int, string, string[]> RenamesIntoAFileMadeAnew
    {
        get
        {
            (string Expected, string[] Names)[] renames = [("2,9(3)", ["9"]), ("2,12(3)", ["9", "C"]), ("1(3),2", ["9", "1"])];
            var data = new TheoryData<int, string, string[]>();
            foreach (var (expected, names) in renames)
                data.Add(-1, expected, names);

            foreach (var (expected, names) in renames[..2])
            {
                foreach (var passing in FailurePoints.Of<FailedWriteTests>(test =>
                    test.A_record_renamed_while_behind_that_cannot_be_written_into_a_file_made_anew_keeps_what_the_old_file_held_for_it(
                        -1, expected, names)))
                {
                    data.Add(passing, expected, names);
                }
            }

            return data;
        }
    }

    [Fact]
    public void A_full_disk_that_frees_keeps_all_that_the_child_did_meanwhile()
    {
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1, Entity(2));
        entities[3] = Entity(3);
        entities[6] = Entity(6);

        _disk.IsFull = true;
        entities[4] = Entity(4);
        entities.Remove(3);
        entities[1].EntityData!.Children![5] = Entity(5);
        entities[6].SvId = "8";
        Host.Advance(2 * Retry);

        _disk.IsFull = false;
        Host.Advance(Retry);

        Assert.Equal("1(2,5),4,8", AfterKill());
        Assert.Single(Host.Failures, line => line.Message.Contains(NotSaved));
    }

    /// <param name="passing">The writes of the first change that go through before one fails; -1 for none.</param>
    [Theory]
    [MemberData(nameof(WritesOfAChange), DisableDiscoveryEnumeration = true)]
    public void The_change_after_a_failed_write_is_saved_with_the_one_that_failed(int passing)
    {
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1, Entity(2));
        WritesOfTheSave = _disk.FailOneWriteOf(passing, () => entities[3] = Entity(3, Entity(4)));
        entities[1].EntityData!.Children!.Remove(2);
        entities[5] = Entity(5);

        Assert.Equal("1,3(4),5", AfterKill());
    }

    [Fact]
    public void A_file_that_cannot_even_be_reopened_is_tried_again_later()
    {
        var entities = Load().Data!.CommonEntities!;
        (_disk.IsFull, _disk.IsUnreadable) = (true, true);
        entities[1] = Entity(1);
        entities[2] = Entity(2);
        Host.Advance(Retry);

        (_disk.IsFull, _disk.IsUnreadable) = (false, false);
        Host.Advance(Retry);

        Assert.Equal("1,2", AfterKill());
        Assert.Single(Host.Failures, line => line.Message.Contains(NotSaved));
    }

    [Fact]
    public void A_long_outage_writes_one_line_and_grows_neither_the_file_nor_memory()
    {
        var store = Load();
        var note = Spawned(store, 1).EntityData!.GetOrCreateSection<NoteSection>();
        Host.Advance(Retry);
        _disk.IsFull = true;
        note.Text = "first";
        var length = new FileInfo(SavePath).Length;

        Play(note, seconds: 2);
        var lines = Host.Log.Count;
        var memory = GC.GetTotalMemory(forceFullCollection: true);
        Play(note, seconds: 30);

        Assert.True(GC.GetTotalMemory(forceFullCollection: true) - memory < 256 * 1024);
        Assert.Equal("", string.Join("\n", Host.Log.Skip(lines)));
        Assert.Equal(length, new FileInfo(SavePath).Length);
        Assert.True(_disk.Refused > 3, $"{_disk.Refused} writes were refused");

        _disk.IsFull = false;
        note.Text = "last";
        Host.Advance(Retry);
        Assert.Equal("last", AfterKill(data => data.CommonEntities![1].EntityData!.GetSection<NoteSection>()!.Text));
        Assert.Single(Host.Failures, line => line.Message.Contains(NotSaved));
    }

    [Fact]
    public void A_record_that_cannot_be_written_holds_up_no_save_whole_again()
    {
        var entities = Load().Data!.CommonEntities!;
        entities[4] = Entity(4, Entity(5));
        var family = Entity(1, Entity(2));
        family.EntityData!.Children![2].EntityData!.GetOrCreateSection<SaveFileTests.UnknownSection>();
        entities[1] = family;

        _disk.IsFull = true;
        entities[3] = Entity(3);
        Host.Advance(Retry);

        _disk.IsFull = false;
        Host.Advance(Retry);
        Assert.Equal("1(2),3,4(5)", AfterKill());
        Assert.Single(Host.Failures, line => line.Message.Contains(NotSaved));
    }

    [Fact]
    public void A_change_queued_from_another_thread_is_saved_again_too()
    {
        var store = Load();
        _disk.IsFull = true;
        var worker = new Thread(() => store.Data!.CommonEntities![1] = Entity(1));
        worker.Start();
        worker.Join();
        Host.RunUntil(() => store.SWSerializer.IsBehind, delta: 0);

        _disk.IsFull = false;
        Host.Advance(Retry);
        Assert.Equal("1", AfterKill());
        Assert.Single(Host.Failures, line => line.Message.Contains(NotSaved));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saving_whole_again_keeps_every_kind_of_member_and_what_is_held_back(bool readBack)
    {
        var store = Load();
        AddCowOfEveryKind(store.Data!);
        if (readBack)
        {
            // Records read and not spawned are held back, so the file keeps what it has for them.
            Restart();
            store = Load();
        }

        FinishJobs();
        _disk.FailOneWriteOf(passing: 0, () => store.Data!.CommonEntities![5] = Entity(5));

        var data = AfterKill(data => data);
        AssertCowOfEveryKind(data);
        Assert.Equal("5,171(2)", Describe(data.CommonEntities));
        Assert.Single(Host.Failures, line => line.Message.Contains(NotSaved));
    }

    [Fact]
    public void A_file_made_anew_on_a_full_disk_leaves_the_save_as_it_was_until_the_new_one_is_whole()
    {
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1);

        _disk.IsFull = true;
        var damaging = Entity(2);
        damaging.EntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();
        entities[2] = damaging;
        Host.Advance(Retry);
        using (var left = new FileStore(new MemoryStream(_disk.Snapshot(SavePath)), SimWorldSvSerializer.BLOCK_SIZE, 4))
            Assert.Equal(["1", "1.EntityData"], left.GetFileNames("farm.CommonEntities").Order());

        var placed = new List<string?>();
        HostFile.Placed = path => placed.Add(Path.GetFileName(path));
        _disk.IsFull = false;
        Host.Advance(Retry);
        Assert.Equal("farm.smfs", placed[0]);
        Assert.Equal("1,2", AfterKill());
        Assert.Empty(Directory.GetFiles(Folder, "*.new"));
    }

    [Fact]
    public void A_file_made_anew_whose_flush_fails_as_it_is_put_in_place_leaves_no_handle_on_it_open()
    {
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1);

        _disk.FailFlushes("farm.smfs.new", times: 2);
        var damaging = Entity(2);
        damaging.EntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();
        entities[2] = damaging;
        Host.Advance(Retry);
        Host.Advance(Retry);

        Assert.Equal(0, _disk.OpenHandles("farm.smfs.new"));
        Assert.Empty(Directory.GetFiles(Folder, "*.new"));
        Assert.Equal("1,2", AfterKill());
    }

    [Fact]
    public void An_explicit_save_during_a_full_disk_is_backed_up_once_the_file_is_whole_again()
    {
        var store = Load();
        Host.Advance(Retry);
        FinishJobs();
        _disk.IsFull = true;
        store.Data!.CommonEntities![1] = Entity(1);
        store.Save();
        Host.Advance(2 * Retry);
        FinishJobs();

        _disk.IsFull = false;
        Host.Advance(Retry);
        FinishJobs();
        using var backup = new FileStore(new MemoryStream(File.ReadAllBytes(SavePath + ".bak.tmp")),
            SimWorldSvSerializer.BLOCK_SIZE, 4);
        Assert.Equal(["1", "1.EntityData"], backup.GetFileNames("farm.CommonEntities").Order());
    }

    [Fact]
    public void A_record_that_cannot_be_written_into_a_file_made_anew_keeps_what_the_old_file_held_for_it()
    {
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1, Entity(3));
        var refusing = entities[1].EntityData!.GetOrCreateSection<RefusingSection>();
        refusing.Text = "stored";
        refusing.Refuses = true;

        var damaging = Entity(2);
        damaging.EntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();
        entities[2] = damaging;

        Host.Advance(Retry);
        var data = AfterKill(data => data);
        Assert.Equal("1(3),2", Describe(data.CommonEntities));
        Assert.Equal("stored", data.CommonEntities![1].EntityData!.GetSection<RefusingSection>()!.Text);
    }

    /// <param name="passing">The writes of the first try into the new file that go through before one fails; -1 for none.</param>
    /// <param name="names">The record's names while the file is behind, in their order; the last is the one it keeps.</param>
    [Theory]
    [MemberData(nameof(RenamesIntoAFileMadeAnew), DisableDiscoveryEnumeration = true)]
    public void A_record_renamed_while_behind_that_cannot_be_written_into_a_file_made_anew_keeps_what_the_old_file_held_for_it(
        int passing, string expected, params string[] names)
    {
        var entities = Load().Data!.CommonEntities!;
        var record = entities[1] = Entity(1, Entity(3));
        var refusing = record.EntityData!.GetOrCreateSection<RefusingSection>();
        refusing.Text = "stored";

        _disk.IsFull = true;
        var damaging = Entity(2);
        damaging.EntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();
        entities[2] = damaging;
        foreach (var name in names)
            record.SvId = name;

        refusing.Refuses = true;
        Host.Advance(Retry);
        FinishJobs();
        (_disk.IsFull, var refused) = (false, _disk.Refused);
        WritesOfTheSave = _disk.FailOneWriteOf(passing, () => Host.Advance(2 * Retry));
        Assert.Equal(refused + (passing < 0 ? 0 : 1), _disk.Refused);

        var id = Convert.ToUInt32(names[^1], 16);
        var data = AfterKill(data => data);
        Assert.Equal(expected, Describe(data.CommonEntities));
        Assert.Equal("stored", data.CommonEntities![id].EntityData!.GetSection<RefusingSection>()?.Text);
        Assert.Empty(Directory.GetFiles(Folder, "*.new"));
    }

    /// <param name="passing">
    /// The writes of the first save whole again, in place, that go through before one fails; -1 for none. Its commit is lost,
    /// or goes through at the next opening, which finishes its journal.
    /// </param>
    /// <param name="madeAnew">Whether the next try finds the file damaged and makes it anew, or saves it whole in place.</param>
    [Theory]
    [MemberData(nameof(FailedSavesWholeOfARename), DisableDiscoveryEnumeration = true)]
    public void A_record_renamed_while_behind_keeps_what_the_file_held_for_it_through_a_save_whole_that_failed(
        int passing, bool madeAnew)
    {
        var store = Load();
        var entities = store.Data!.CommonEntities!;
        var record = entities[1] = Entity(1, Entity(3));
        var refusing = record.EntityData!.GetOrCreateSection<RefusingSection>();
        refusing.Text = "stored";
        var damaging = (entities[2] = Entity(2)).EntityData!.GetOrCreateSection<DamagingSection>();

        _disk.IsFull = true;
        record.SvId = "9";
        refusing.Refuses = true;
        Host.Advance(Retry);
        // The backup that the load queued counts among the refused writes once it has run.
        FinishJobs();
        (_disk.IsFull, var refused) = (false, _disk.Refused);
        WritesOfTheSave = _disk.FailOneWriteOf(passing, () => Host.Advance(Retry));
        Assert.Equal(FailedOrNot(refused, passing), (_disk.Refused, store.SWSerializer.IsBehind));

        damaging.Damages = madeAnew;
        Host.Advance(2 * Retry);

        var data = AfterKill(data => data);
        Assert.Equal("2,9(3)", Describe(data.CommonEntities));
        Assert.Equal("stored", data.CommonEntities![9].EntityData!.GetSection<RefusingSection>()?.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_renamed_onto_the_name_of_one_removed_while_behind_keeps_its_own_and_none_of_the_removed_ones(
        bool madeAnew)
    {
        var entities = Load().Data!.CommonEntities!;
        entities[2] = Entity(2);
        entities[2].EntityData!.GetOrCreateSection<RefusingSection>().Text = "removed";
        var record = entities[1] = Entity(1);
        var refusing = record.EntityData!.GetOrCreateSection<RefusingSection>();
        refusing.Text = "own";

        _disk.IsFull = true;
        if (madeAnew)
            (entities[3] = Entity(3)).EntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();

        entities.Remove(2);
        record.SvId = "2";
        refusing.Refuses = true;
        Host.Advance(Retry);
        _disk.IsFull = false;
        Host.Advance(Retry);

        var data = AfterKill(data => data);
        Assert.Equal(madeAnew ? "2,3" : "2", Describe(data.CommonEntities));
        Assert.Equal("own", data.CommonEntities![2].EntityData!.GetSection<RefusingSection>()?.Text);
    }

    /// <param name="passing">
    /// The writes of the first save whole again, in place, that go through before one fails; -1 for none. Its commit is lost,
    /// or goes through at the next opening, which finishes its journal: then the save holds the swap, and making it again at
    /// the next try would swap the records back.
    /// </param>
    /// <param name="madeAnew">Whether the next try finds the file damaged and makes it anew, or saves it whole in place.</param>
    [Theory]
    [MemberData(nameof(FailedSavesWholeOfASwap), DisableDiscoveryEnumeration = true)]
    public void Records_that_swap_names_while_behind_each_keep_their_own_through_a_save_whole_that_failed(
        int passing, bool madeAnew)
    {
        var store = Load();
        var entities = store.Data!.CommonEntities!;
        var (first, second, sections) = TwoRecords(entities, "first", "second");
        var damaging = (entities[5] = Entity(5)).EntityData!.GetOrCreateSection<DamagingSection>();

        _disk.IsFull = true;
        SwapNames(first, second);
        Array.ForEach(sections, section => section.Refuses = true);
        Host.Advance(Retry);
        (_disk.IsFull, var refused) = (false, _disk.Refused);
        WritesOfTheSave = _disk.FailOneWriteOf(passing, () => Host.Advance(Retry));
        Assert.Equal(FailedOrNot(refused, passing), (_disk.Refused, store.SWSerializer.IsBehind));
        damaging.Damages = madeAnew;
        Host.Advance(2 * Retry);

        var kept = AfterKill(data => data).CommonEntities!;
        Assert.Equal(("second", "first"), TextsOfOneAndTwo(kept));
    }

    /// <param name="passing">
    /// The writes of the first save whole again, in place, that go through before one fails; -1 for none. The device then goes
    /// away, so the save cannot be opened again at once, and a record is renamed meanwhile; when the device comes back, the
    /// save's opening finishes the failed commit's journal or not.
    /// </param>
    [Theory]
    [MemberData(nameof(WritesOfASwapSavedWhole), DisableDiscoveryEnumeration = true)]
    public void Records_that_swap_names_keep_their_own_when_the_save_cannot_be_opened_right_after_a_failed_save_whole(
        int passing)
    {
        var store = Load();
        var entities = store.Data!.CommonEntities!;
        var (first, second, sections) = TwoRecords(entities, "first", "second");
        entities[5] = Entity(5);

        _disk.IsFull = true;
        SwapNames(first, second);
        Array.ForEach(sections, section => section.Refuses = true);
        Host.Advance(Retry);
        (_disk.IsFull, var refused) = (false, _disk.Refused);
        var goesAway = true;
        store.SWSerializer.SaveErrorOccurred += (_, _) => (_disk.IsUnreadable, goesAway) = (_disk.IsUnreadable || goesAway, false);
        WritesOfTheSave = _disk.FailOneWriteOf(passing, () => Host.Advance(Retry));
        Assert.Equal((false, true, passing >= 0), (goesAway, _disk.IsUnreadable, store.SWSerializer.IsBehind));
        second.SvId = "7";
        _disk.IsUnreadable = false;
        Host.Advance(Retry);
        Assert.False(store.SWSerializer.IsBehind);

        var kept = AfterKill(data => data).CommonEntities!;
        Assert.Equal(("2,5,7", "second", "first"), (Describe(kept), kept[7].EntityData!.GetSection<RefusingSection>()?.Text,
            kept[2].EntityData!.GetSection<RefusingSection>()?.Text));
    }

    /// <param name="passing">
    /// The writes of the first save whole again, in place, that go through before one fails, or -1 for none: its commit is
    /// lost, or goes through at the next opening. The held-back record moves onto the name of one that held the same bytes, so
    /// what lies under its new name tells nothing of whether the commit went through.
    /// </param>
    [Theory]
    [MemberData(nameof(WritesOfATakenNameSavedWhole), DisableDiscoveryEnumeration = true)]
    public void A_held_back_record_that_takes_the_name_of_one_with_the_same_bytes_keeps_its_own_through_a_failed_save_whole(
        int passing)
    {
        var store = Load();
        var entities = store.Data!.CommonEntities!;
        var (first, second, sections) = TwoRecords(entities, "same", "same");
        entities[5] = Entity(5);

        _disk.IsFull = true;
        SwapNames(first, second);
        (sections[0].Refuses, sections[1].Text) = (true, "changed");
        Host.Advance(Retry);
        (_disk.IsFull, var refused) = (false, _disk.Refused);
        WritesOfTheSave = _disk.FailOneWriteOf(passing, () => Host.Advance(Retry));
        Assert.Equal(FailedOrNot(refused, passing), (_disk.Refused, store.SWSerializer.IsBehind));
        Host.Advance(Retry);
        Assert.False(store.SWSerializer.IsBehind);

        var kept = AfterKill(data => data).CommonEntities!;
        Assert.Equal(("changed", "same"), TextsOfOneAndTwo(kept));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Records_that_swap_names_while_behind_each_keep_their_own(bool madeAnew)
    {
        var entities = Load().Data!.CommonEntities!;
        var (first, second, sections) = TwoRecords(entities, "first", "second");

        _disk.IsFull = true;
        if (madeAnew)
            (entities[3] = Entity(3)).EntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();

        SwapNames(first, second);
        Array.ForEach(sections, section => section.Refuses = true);
        Host.Advance(Retry);
        _disk.IsFull = false;
        Host.Advance(Retry);

        var kept = AfterKill(data => data).CommonEntities!;
        Assert.Equal(("second", "first"), TextsOfOneAndTwo(kept));
    }

    [Fact]
    public void A_record_too_large_for_its_file_holds_up_no_save_whole_again()
    {
        var store = Load();
        var note = Spawned(store, 1).EntityData!.GetOrCreateSection<NoteSection>();
        note.Text = new string('n', 4 << 20);

        _disk.IsFull = true;
        Spawned(store, 2);
        Host.Advance(Retry);

        _disk.IsFull = false;
        Host.Advance(Retry);
        Assert.Equal("1,2", AfterKill());
    }

    [Fact]
    public void A_file_closed_while_it_cannot_be_written_says_that_the_changes_are_lost()
    {
        var entities = Load().Data!.CommonEntities!;
        _disk.IsFull = true;
        entities[1] = Entity(1);
        Close();

        Assert.Contains(Host.Failures, line => line.Message.Contains($"{SavePath}: closed before the file could be written"));
    }

    [Fact]
    public void A_new_file_that_a_crash_left_beside_the_save_is_removed_at_the_next_start_and_never_read()
    {
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1);
        File.WriteAllBytes(SavePath + ".new", _disk.Snapshot(SavePath));
        entities[2] = Entity(2);
        Restart();

        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
        Assert.Empty(Directory.GetFiles(Folder, "*.new"));
    }

    [Theory]
    [InlineData("9(6)", "9")]
    [InlineData("16(6)", "9", "10")]
    public void A_held_back_record_renamed_while_the_file_is_behind_keeps_what_the_file_holds_for_it(
        string expected, params string[] names)
    {
        var entities = Load().Data!.CommonEntities!;
        var record = entities[0x12] = Entity(0x12, Entity(6));
        _disk.IsFull = true;
        record.EntityData!.SetPauseStateGetter(null);
        foreach (var name in names)
            record.SvId = name;

        Host.Advance(Retry);
        _disk.IsFull = false;
        Host.Advance(Retry);

        Assert.Equal(expected, AfterKill());
    }

    /// <param name="back">Whether the record goes back and forth between two names, or on through ever new ones.</param>
    [Theory]
    [InlineData(true, "18(6)")]
    [InlineData(false, "2280(6)")]
    public void A_record_renamed_a_thousand_times_while_behind_leaves_one_rename_to_make_and_keeps_what_the_file_holds(
        bool back, string expected)
    {
        var store = Load();
        var record = store.Data!.CommonEntities![0x12] = Entity(0x12, Entity(6));
        _disk.IsFull = true;
        record.EntityData!.SetPauseStateGetter(null);
        for (var i = 1; i <= 1000; i++)
            record.SvId = back ? (i % 2 == 1 ? "9" : "12") : (0x500 + i).ToString("x");

        Assert.InRange(store.SWSerializer.RenamesToMake, 0, 1);
        Host.Advance(Retry);
        _disk.IsFull = false;
        Host.Advance(Retry);

        Assert.Equal(expected, AfterKill());
    }

    [Fact]
    public void Outages_that_remove_families_leave_the_file_no_directory_of_theirs()
    {
        var entities = Load().Data!.CommonEntities!;
        entities[1] = Entity(1, Entity(2));
        for (var id = 10u; id < 20; id++)
        {
            entities[id] = Entity(id, Entity(7, Entity(8)));
            _disk.IsFull = true;
            entities.Remove(id);
            Host.Advance(Retry);
            _disk.IsFull = false;
            Host.Advance(Retry);
        }

        using var left = new FileStore(new MemoryStream(_disk.Snapshot(SavePath)), SimWorldSvSerializer.BLOCK_SIZE, 4);
        Assert.Equal(["farm.CommonEntities", "farm.CommonEntities/1.EntityData.Children"],
            left.GetDirectories("/", OutPathKind.Absolute, topDirectoryOnly: false).Select(path => path.ToString())
                .Order());
        Assert.Equal("1(2)", AfterKill());
    }

    [Fact]
    public void A_handler_of_the_save_error_that_fails_itself_leaves_the_file_to_deal_with_the_error()
    {
        var store = Load();
        var (read, heard) = (0, 0);
        // The first reads the file, which refuses until it is opened again; the second is told all the same.
        store.SWSerializer.SaveErrorOccurred += (_, _) =>
        {
            read++;
            store.SWSerializer.FileStore!.Exists("farm", SaveFSType.File);
        };
        store.SWSerializer.SaveErrorOccurred += (_, _) => heard++;
        Host.Advance(Retry);
        FinishJobs();

        _disk.IsFull = true;
        store.Data!.CommonEntities![1] = Entity(1);
        _disk.IsFull = false;
        store.Data.CommonEntities[2] = Entity(2);
        Host.Advance(Retry);

        Assert.True(read > 0 && heard == read, $"read {read} times, heard {heard}");
        Assert.Equal("1,2", AfterKill());
        Assert.Single(Host.Failures, line => line.Message.Contains(NotSaved));
    }

    public enum Squatter
    {
        Directory,
        LinkToAFileElsewhere,
        ReadOnlyFile,
    }

    [Theory]
    [InlineData(Squatter.Directory)]
    [InlineData(Squatter.LinkToAFileElsewhere)]
    [InlineData(Squatter.ReadOnlyFile)]
    public void What_lies_in_the_place_of_the_new_file_neither_stops_the_save_nor_its_renewal_and_is_never_followed(
        Squatter squatter)
    {
        Load().Data!.CommonEntities![1] = Entity(1);
        var elsewhere = Path.Combine(Folder, "..", "elsewhere");
        Restart(() =>
        {
            File.WriteAllText(elsewhere, "not the save's");
            Occupy(squatter, elsewhere);
        });

        var entities = Load().Data!.CommonEntities!;
        Occupy(squatter, elsewhere);
        var damaging = Entity(2);
        damaging.EntityData!.GetOrCreateSection<SaveFileTests.FailingOnceSection>();
        entities[2] = damaging;
        Host.Advance(Retry);

        Assert.Equal("1,2", AfterKill());
        Assert.Equal("not the save's", File.ReadAllText(elsewhere));
    }

    /// <summary>Puts something that this save did not make where its new file goes, unless something is there already.</summary>
    private static void Occupy(Squatter squatter, string elsewhere)
    {
        var place = SavePath + ".new";
        if (Path.Exists(place))
            return;

        switch (squatter)
        {
            case Squatter.Directory:
                Directory.CreateDirectory(place);
                File.WriteAllText(Path.Combine(place, "inside"), "");
                break;
            case Squatter.LinkToAFileElsewhere:
                File.CreateSymbolicLink(place, elsewhere);
                break;
            case Squatter.ReadOnlyFile:
                File.WriteAllText(place, "");
                File.SetAttributes(place, FileAttributes.ReadOnly);
                break;
        }
    }

    /// <summary>Changes the note in every frame.</summary>
    private void Play(NoteSection note, int seconds)
    {
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            note.Text = frame % 2 == 0 ? "fed" : "hungry";
            Host.Step();
        }
    }

    private EntityChildData Spawned(SimWorldTidewrack<StageData> store, uint id) => store.Data!.CommonEntities![id] = Entity(id);

    /// <summary>The world that a kill at this moment leaves, as the next start reads it: not from a backup.</summary>
    private string AfterKill() => AfterKill(data => Describe(data.CommonEntities));

    private T AfterKill<T>(Func<StageData, T> read)
    {
        RestartAsKilled(_disk, SavePath);
        var store = Load();
        Assert.Equal(SimWorldSvSerializer.BackupState.None, store.SWSerializer.Rung);
        return read(store.Data!);
    }

    /// <summary>Records 1 and 2, holding these texts in sections that can be made to refuse their writes.</summary>
    private (EntityChildData First, EntityChildData Second, RefusingSection[] Sections) TwoRecords(
        IDictionary<uint, EntityChildData> entities, string firstText, string secondText)
    {
        var (first, second) = (entities[1] = Entity(1), entities[2] = Entity(2));
        var sections = new[] { first, second }.Select(record => record.EntityData!.GetOrCreateSection<RefusingSection>())
            .ToArray();
        (sections[0].Text, sections[1].Text) = (firstText, secondText);
        return (first, second, sections);
    }

    /// <summary>Swaps the ids of records 1 and 2 by way of 9.</summary>
    private static void SwapNames(EntityChildData first, EntityChildData second)
    {
        first.SvId = "9";
        second.SvId = "1";
        first.SvId = "2";
    }

    /// <summary>What the disk refused and whether the file is behind, after a save that failed one write or none for -1.</summary>
    private static (int Refused, bool Behind) FailedOrNot(int refusedBefore, int passing) =>
        passing < 0 ? (refusedBefore, false) : (refusedBefore + 1, true);

    private static (string?, string?) TextsOfOneAndTwo(IDictionary<uint, EntityChildData> kept) =>
        (kept[1].EntityData!.GetSection<RefusingSection>()?.Text, kept[2].EntityData!.GetSection<RefusingSection>()?.Text);

    /// <summary>A section whose next save, once it is told to, finds the file damaged.</summary>
    [UnionMember<IEntityDataSection>(903)]
    public sealed class DamagingSection : SavableRecord<DamagingSection>, IEntityDataSection
    {
        public bool Damages { get; set; }

        public override void BeforeSerialize(Serializer serializer)
        {
            if (Damages)
            {
                Damages = false;
                throw new SaveFSException(ExceptionType.InconsistantDataValue);
            }
        }
    }

    /// <summary>A section that is written until it is told to refuse, as one whose code has gone refuses.</summary>
    [UnionMember<IEntityDataSection>(902)]
    public sealed class RefusingSection : SavableRecord<RefusingSection>, IEntityDataSection
    {
        [Slot(0)]
        public string? Text { get; set => Set(ref field, value); }

        public bool Refuses { get; set; }

        public override void BeforeSerialize(Serializer serializer)
        {
            if (Refuses)
                throw new InvalidOperationException("The section's code has gone.");
        }
    }

}

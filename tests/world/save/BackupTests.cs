/*
 * Checks that a spoiled save is kept aside and replaced by a sound backup, and that neither backup
 * nor restore loses data when the disk is full, names are taken or the process dies midway. Most
 * tests start from SaveThreeStates, which puts a different set of entities into the save and each
 * of its two backups, so the entities found after Load tell which file was used. Files are spoiled
 * while no store has them open, often in the action given to Restart. KeptAside names the numbered
 * copies of unreadable saves.
 */
namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class BackupTests(ITestOutputHelper output) : SaveFixture
{
    private const string Recent = ".bak.tmp";
    private const string Stable = ".bak";

    /// <summary>
    /// The first value names the backup made newest, the second the backups spoiled along with the
    /// save. A spoiled newest backup gives way to the other: with Recent newest and spoiled, Stable
    /// supplies "1". With both spoiled the world starts empty, and only then does a .broken file
    /// appear.
    /// </summary>
    [Theory]
    [InlineData(Recent, new string[0], "1,2")]
    [InlineData(Stable, new string[0], "1")]
    [InlineData(Recent, new[] { Recent }, "1")]
    [InlineData(Stable, new[] { Stable }, "1,2")]
    [InlineData(Recent, new[] { Recent, Stable }, "")]
    public void A_spoiled_save_falls_back_on_the_newest_sound_backup(string newer, string[] alsoSpoiled, string expected)
    {
        SaveThreeStates();
        // The appended empty suffix stands for the save itself, which is therefore spoiled last.
        foreach (var suffix in alsoSpoiled.Append(""))
            File.WriteAllText(SavePath + suffix, "spoiled");

        // Has to follow the writes, since they change the times. One minute after the save is also
        // later than the other backup.
        File.SetLastWriteTimeUtc(SavePath + newer, File.GetLastWriteTimeUtc(SavePath).AddMinutes(1));

        Assert.Equal(expected, Describe(Load().Data!.CommonEntities));
        Assert.Equal(expected == "", File.Exists(SavePath + ".broken"));
    }

    [Fact]
    public void A_save_that_will_not_open_is_kept_aside_once_before_a_backup_takes_its_place()
    {
        SaveThreeStates();
        File.WriteAllText(SavePath, "spoiled");
        // Taken already: by a directory, and by what is no copy of a save.
        Directory.CreateDirectory(KeptAside(1));
        // Numbers 1 and 2 are now taken, so the copy must go to 3. Writing through this link would
        // overwrite the stable backup.
        File.CreateSymbolicLink(KeptAside(2), SavePath + Stable);

        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
        Assert.Equal("spoiled", File.ReadAllText(KeptAside(3)));
        Assert.Single(Host.Log, line => line.Message.Contains($"is kept as {KeptAside(3)}"));
        Assert.True(Directory.Exists(KeptAside(1)));
        Assert.Equal(SavePath + Stable, new FileInfo(KeptAside(2)).LinkTarget);
    }

    [Fact]
    public void Each_file_that_a_start_or_a_backup_puts_in_place_is_there_when_its_folder_is_flushed()
    {
        SaveThreeStates();
        foreach (var suffix in new[] { "", Recent, Stable })
            File.WriteAllText(SavePath + suffix, "spoiled");

        var placed = new List<string>();
        // A path is marked "before its move" if the file is missing or its .part still exists when
        // the folder is flushed. Such a flush would not cover the rename.
        HostFile.Placed = path => placed.Add(
            Path.GetFileName(path) + (File.Exists(path) && !File.Exists(path + ".part") ? "" : " before its move"));
        // With both backups spoiled too, this load goes all the way down: the copy kept aside,
        // each backup tried in the save's place, the .broken file, then a new save. The stable and
        // recent backups of that new save follow.
        var store = Load();
        FinishJobs();
        store.Save();
        Host.Advance(5.1f);
        FinishJobs();

        // A save that does not open flushes no folder of its own, and the new save flushes its folders before it is written.
        Assert.Equal(
            [
                "farm.smfs.unreadable.1", "farm.smfs", "farm.smfs", "farm.smfs.broken", "farm.smfs", "farm.smfs.bak",
                "farm.smfs.bak.tmp",
            ],
            placed);
    }

    [Fact]
    public void Starts_that_fail_again_keep_each_unreadable_save_once_and_the_newest_three()
    {
        SaveThreeStates();
        // Five starts meet four different contents. The repeated "second" adds no copy, so the
        // numbers reach 4, and number 1 is dropped to keep three.
        foreach (var spoiled in new[] { "first", "second", "second", "third", "fourth" })
        {
            Restart(() => File.WriteAllText(SavePath, spoiled));
            Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
        }

        Assert.Equal(
            ["farm.smfs.unreadable.2", "farm.smfs.unreadable.3", "farm.smfs.unreadable.4"],
            Directory.GetFiles(Folder, "farm.smfs.unreadable.*").Select(Path.GetFileName).Order());
        Assert.Equal(["second", "third", "fourth"], Enumerable.Range(2, 3).Select(n => File.ReadAllText(KeptAside(n))));
    }

    /// <summary>
    /// As a file pattern, "fa?m" also matches "farm". A search by pattern would count farm's three
    /// copies, so that numbering would not begin at 1, and could delete some of them as too old.
    /// </summary>
    [Fact]
    public void A_save_whose_id_reads_as_a_pattern_keeps_its_copies_apart_from_those_of_the_saves_it_would_match()
    {
        Load("fa?m").Data!.CommonEntities![1] = Entity(1);
        Restart();
        // This second start finds the save with entity 1 in it, which gives the stable backup that
        // the last load falls back on.
        Load("fa?m");
        Restart(() =>
        {
            File.WriteAllText($"{Folder}/fa?m.smfs", "spoiled");
            foreach (var number in new[] { 1, 2, 3 })
                File.WriteAllText(KeptAside(number), "farm's");
        });

        Assert.Equal("1", Describe(Load("fa?m").Data!.CommonEntities));
        Assert.Equal("spoiled", File.ReadAllText($"{Folder}/fa?m.smfs.unreadable.1"));
        Assert.All(new[] { 1, 2, 3 }, number => Assert.Equal("farm's", File.ReadAllText(KeptAside(number))));
    }

    [Fact]
    public void A_kept_aside_copy_that_holds_a_whole_save_is_never_taken_for_the_save_or_a_backup()
    {
        Load().Data!.CommonEntities![9] = Entity(9);
        Restart(() =>
        {
            // A sound save with entity 9 lies under the first kept name while the save and both
            // backups are spoiled. The load must come up empty, and the spoiled save goes to
            // number 2.
            File.Copy(SavePath, KeptAside(1));
            foreach (var suffix in new[] { "", Recent, Stable })
                File.WriteAllText(SavePath + suffix, "spoiled");
        });

        Assert.Equal("", Describe(Load().Data!.CommonEntities));
        Assert.Equal("spoiled", File.ReadAllText(KeptAside(2)));
    }

    [Fact]
    public void A_save_that_cannot_be_kept_aside_on_a_full_disk_stays_as_it_is_until_there_is_room()
    {
        SaveThreeStates();
        File.WriteAllText(SavePath, "spoiled");
        var backup = File.ReadAllBytes(SavePath + Recent);

        // Falling back would overwrite the only copy of the unreadable save, so the load has to
        // fail with everything left in place. Room returns at the end of this statement, and the
        // next start then falls back as usual.
        using (new FillingDisk { IsFull = true })
            Assert.Contains(SavePath, Assert.Throws<IOException>(() => Load()).Message);

        Assert.Equal("spoiled", File.ReadAllText(SavePath));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + Recent));
        Assert.Empty(Directory.GetFiles(Folder, "*.unreadable.*"));
        Assert.Empty(Directory.GetFiles(Folder, "*.part"));

        Restart();
        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
        Assert.Equal("spoiled", File.ReadAllText(KeptAside(1)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_that_cannot_be_read_also_starts_the_ladder(bool onTheQueue)
    {
        SaveThreeStates();
        // Without the stable backup, "1,2" can come only from the recent one.
        File.Delete(SavePath + Stable);
        // The file still opens as a store and only one record in it is unreadable, so the failure
        // shows up while the data is being read. Both the direct load and the one on the queue
        // must then fall back.
        using (var file = new SaveFS.FileStore(SavePath))
            file.WriteAllBytes("farm.CommonEntities/3.EntityData", [8, 100]);

        using var store = new SimWorldTidewrack<StageData>("farm");
        if (onTheQueue)
            Host.Run(store.LoadAsync(TestContext.Current.CancellationToken));
        else
            store.Load();

        Assert.Equal("1,2", Describe(store.Data!.CommonEntities));
        Assert.True(File.Exists(KeptAside(1)));
    }

    [Fact]
    public void A_directory_where_a_backup_is_staged_keeps_no_spoiled_save_from_its_backup()
    {
        SaveThreeStates();
        File.WriteAllText(SavePath, "spoiled");
        // The directory takes the very name under which a backup is staged. The restore must still
        // succeed and leave its content alone; the last check lists files only, so the directory
        // does not count there.
        Directory.CreateDirectory(SavePath + ".part");
        File.WriteAllText(Path.Combine(SavePath + ".part", "inside"), "not the save's");

        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
        Assert.Equal("not the save's", File.ReadAllText(Path.Combine(SavePath + ".part", "inside")));
        Assert.Empty(Directory.GetFiles(Folder, "*.part"));
    }

    [Fact]
    public void A_save_that_cannot_even_be_made_anew_fails_its_load()
    {
        // A directory in the save's place can be neither opened nor replaced by a new save, so the
        // error must reach the caller and name the path.
        Directory.CreateDirectory(SavePath);
        Assert.EndsWith(SavePath, Assert.Throws<UnableToLoadDataException>(() => new StageSerializerToFile("farm")).Message);
    }

    [Fact]
    public void Files_that_are_due_together_are_all_backed_up()
    {
        Load("farm");
        Load("pond");
        Assert.Empty(Directory.GetFiles(Folder, "*" + Recent));

        // Both saves were loaded at the same moment, so their backups fall due in the same step of
        // the clock.
        Host.Advance(5.1f);
        FinishJobs();

        Assert.Equal(2, Directory.GetFiles(Folder, "*" + Recent).Length);
        // This pattern does not match names that go on with .tmp, so the recent backups are not
        // counted again.
        Assert.Equal(2, Directory.GetFiles(Folder, "*" + Stable).Length);
    }

    [Fact]
    public void A_failing_backup_costs_no_save()
    {
        // A directory under the name of the stable backup makes that backup fail, while entity 1
        // must still reach the save.
        Directory.CreateDirectory(SavePath + Stable);
        Load().Data!.CommonEntities![1] = Entity(1);

        Restart();
        Assert.Equal("1", Describe(Load().Data!.CommonEntities));
    }

    [Fact]
    public void A_backup_that_fails_on_a_full_disk_leaves_no_part_of_its_copy_to_take_room()
    {
        var store = Load();
        store.Data!.CommonEntities![1] = Entity(1);
        // Lets the jobs started by the load finish first, so that the full disk meets only the
        // Backup call below.
        FinishJobs();
        using var disk = new FillingDisk { IsFull = true };
        Assert.Throws<IOException>(store.Backup);

        Assert.Empty(Directory.GetFiles(Folder, "*.part"));
    }

    [Fact]
    public void A_link_where_a_backup_is_staged_is_never_followed()
    {
        Load().Data!.CommonEntities![1] = Entity(1);
        var elsewhere = Path.Combine(Folder, "..", "elsewhere");
        Restart(() =>
        {
            File.WriteAllText(elsewhere, "not the save's");
            // Opening the staged name for writing would follow this link and overwrite the file
            // elsewhere. Moving the link into place would make the backup itself a link, which is
            // checked as well.
            File.CreateSymbolicLink(SavePath + Stable + ".part", elsewhere);
        });

        Load();
        FinishJobs();

        Assert.Equal("not the save's", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(SavePath + Stable).LinkTarget);
        // Reads the backup from a copy in memory, so the file on disk is not opened as a store.
        using var backup = new SaveFS.FileStore(new MemoryStream(File.ReadAllBytes(SavePath + Stable)),
            SimWorldSvSerializer.BLOCK_SIZE, 4);
        Assert.Equal(["1", "1.EntityData"], backup.GetFileNames("farm.CommonEntities").Order());
    }

    /// <summary>
    /// Records the writes of a backup or a restore, then puts the files back as they were at each
    /// stop and loads from there. In the expected text, "1(2),3" means entity 1 with child 2, and
    /// entity 3.
    /// </summary>
    [Theory]
    [InlineData("backup")]
    [InlineData("restore")]
    public void A_kill_after_any_write_leaves_a_world_that_loads_and_backups_that_are_whole(string work)
    {
        const string Backup = "1(2)";
        const string Before = "1(2),3";
        Load().Data!.CommonEntities![1] = Entity(1, Entity(2));
        Restart();
        Load().Data!.CommonEntities![3] = Entity(3);
        Close();
        // The length of a whole stable backup; at each stop the file must have this length, which
        // a half-written one would not.
        var wholeLength = new FileInfo(SavePath + Stable).Length;

        using var recorder = new WriteRecorder(Folder, "farm*");
        var latest = work == "backup" ? BackUp() : Restore();
        Close();
        // Ends the recording before the replay, whose own writes must not become stops. The using
        // declaration disposes it once more at the end.
        recorder.Dispose();

        var outcomes = new List<string>();
        foreach (var stop in recorder.Stops)
        {
            // Closes the store of the previous round before its files are replaced.
            Restart();
            recorder.PutBack(stop);
            Assert.Equal(wholeLength, new FileInfo(SavePath + Stable).Length);
            var state = Describe(Load().Data!.CommonEntities);
            // Compared with latest first, because for a backup latest and Before are the same
            // text. The other labels only make a failure easier to read, as just "latest" is
            // accepted.
            outcomes.Add(state == latest ? "latest" : state == Before ? "before" : state == Backup ? "backup" : state);
        }

        output.WriteLine($"{work}: {string.Join("; ", outcomes.CountBy(outcome => outcome))}");
        Assert.Equal(["latest"], outcomes.Distinct());

        string BackUp()
        {
            Restart();
            Load();
            return Before;
        }

        string Restore()
        {
            File.WriteAllText(SavePath, "spoiled");
            Load();
            return Backup;
        }
    }

    private static string KeptAside(int number) => $"{SavePath}.unreadable.{number}";

    /// <summary>Leaves entity 1 in the stable backup, 1 and 2 in the recent one, and 1 to 3 in the save.</summary>
    private void SaveThreeStates()
    {
        Load().Data!.CommonEntities![1] = Entity(1);
        Restart();
        // This start finds only entity 1 in the save, and that is what goes into the stable
        // backup.
        var store = Load();
        store.Data!.CommonEntities![2] = Entity(2);
        store.Backup();
        // Added after the explicit backup, so entity 3 reaches the save and not the recent backup.
        store.Data.CommonEntities[3] = Entity(3);
        Restart();
    }
}

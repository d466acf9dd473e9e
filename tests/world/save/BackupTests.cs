namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class BackupTests(ITestOutputHelper output) : SaveFixture
{
    private const string Recent = ".bak.tmp";
    private const string Stable = ".bak";

    [Theory]
    [InlineData(Recent, new string[0], "1,2")]
    [InlineData(Stable, new string[0], "1")]
    [InlineData(Recent, new[] { Recent }, "1")]
    [InlineData(Stable, new[] { Stable }, "1,2")]
    [InlineData(Recent, new[] { Recent, Stable }, "")]
    public void A_spoiled_save_falls_back_on_the_newest_sound_backup(string newer, string[] alsoSpoiled, string expected)
    {
        SaveThreeStates();
        foreach (var suffix in alsoSpoiled.Append(""))
            File.WriteAllText(SavePath + suffix, "spoiled");

        File.SetLastWriteTimeUtc(SavePath + newer, File.GetLastWriteTimeUtc(SavePath).AddMinutes(1));

        Assert.Equal(expected, Describe(Load().Data!.CommonEntities));
        Assert.Equal(expected == "", File.Exists(SavePath + ".broken"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_that_cannot_be_read_also_starts_the_ladder(bool onTheQueue)
    {
        SaveThreeStates();
        File.Delete(SavePath + Stable);
        using (var file = new SaveFS.FileStore(SavePath))
            file.WriteAllBytes("farm.CommonEntities/3.EntityData", [8, 100]);

        using var store = new SimWorldTidewrack<StageData>("farm");
        if (onTheQueue)
            Host.Run(store.LoadAsync(TestContext.Current.CancellationToken));
        else
            store.Load();

        Assert.Equal("1,2", Describe(store.Data!.CommonEntities));
    }

    [Fact]
    public void A_directory_where_a_backup_is_staged_keeps_no_spoiled_save_from_its_backup()
    {
        SaveThreeStates();
        File.WriteAllText(SavePath, "spoiled");
        Directory.CreateDirectory(SavePath + ".part");
        File.WriteAllText(Path.Combine(SavePath + ".part", "inside"), "not the save's");

        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
        Assert.Equal("not the save's", File.ReadAllText(Path.Combine(SavePath + ".part", "inside")));
        Assert.Empty(Directory.GetFiles(Folder, "*.part"));
    }

    [Fact]
    public void A_save_that_cannot_even_be_made_anew_fails_its_load()
    {
        Directory.CreateDirectory(SavePath);
        Assert.EndsWith(SavePath, Assert.Throws<UnableToLoadDataException>(() => new StageSerializerToFile("farm")).Message);
    }

    [Fact]
    public void Files_that_are_due_together_are_all_backed_up()
    {
        Load("farm");
        Load("pond");
        Assert.Empty(Directory.GetFiles(Folder, "*" + Recent));

        Host.Advance(5.1f);
        FinishJobs();

        Assert.Equal(2, Directory.GetFiles(Folder, "*" + Recent).Length);
        Assert.Equal(2, Directory.GetFiles(Folder, "*" + Stable).Length);
    }

    [Fact]
    public void A_failing_backup_costs_no_save()
    {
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
            File.CreateSymbolicLink(SavePath + Stable + ".part", elsewhere);
        });

        Load();
        FinishJobs();

        Assert.Equal("not the save's", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(SavePath + Stable).LinkTarget);
        using var backup = new SaveFS.FileStore(new MemoryStream(File.ReadAllBytes(SavePath + Stable)),
            SimWorldSvSerializer.BLOCK_SIZE, 4);
        Assert.Equal(["1", "1.EntityData"], backup.GetFileNames("farm.CommonEntities").Order());
    }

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
        var wholeLength = new FileInfo(SavePath + Stable).Length;

        using var recorder = new WriteRecorder(Folder, "farm*");
        var latest = work == "backup" ? BackUp() : Restore();
        Close();
        recorder.Dispose();

        var outcomes = new List<string>();
        foreach (var stop in recorder.Stops)
        {
            Restart();
            recorder.PutBack(stop);
            Assert.Equal(wholeLength, new FileInfo(SavePath + Stable).Length);
            var state = Describe(Load().Data!.CommonEntities);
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

    /// <summary>Leaves entity 1 in the stable backup, 1 and 2 in the recent one, and 1 to 3 in the save.</summary>
    private void SaveThreeStates()
    {
        Load().Data!.CommonEntities![1] = Entity(1);
        Restart();
        var store = Load();
        store.Data!.CommonEntities![2] = Entity(2);
        store.Backup();
        store.Data.CommonEntities[3] = Entity(3);
        Restart();
    }
}

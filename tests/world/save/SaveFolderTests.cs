using Lumwick.Platform;
using SaveFS;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A save file's place in its folder, which a power cut may take unless the folder is flushed after it changed.</summary>
public sealed class SaveFolderTests : SaveFixture
{
    private const float Retry = 5.1f;

    private static string FolderNotFlushed =>
        $"{SavePath}: the save's folder could not be flushed, so changes are not written into the save for now. The world is " +
        "kept, and saved whole once the folder can be flushed.";

    /// <summary>What keeps a save from opening.</summary>
    public enum Spoiled
    {
        /// <summary>It holds no container.</summary>
        Container,

        /// <summary>Its container opens, and a record in it does not read.</summary>
        Record,
    }

    public enum Before
    {
        Nothing,

        /// <summary>What a kill right after the file was made leaves.</summary>
        AnEmptyFile,

        /// <summary>A save that a start made, and closed, while its folder could not be flushed.</summary>
        AnUnflushedSave,
    }

    [Theory]
    [InlineData("farm", Before.Nothing)]
    [InlineData("farm", Before.AnEmptyFile)]
    [InlineData("farm", Before.AnUnflushedSave)]
    [InlineData("__databags__", Before.Nothing)]
    public void A_save_is_in_its_folder_for_good_and_the_folders_above_it_in_theirs_before_anything_is_written_into_it(
        string id, Before before)
    {
        var name = id + ".smfs";
        var path = $"{Folder}/{name}";
        if (before == Before.AnUnflushedSave)
        {
            HostFolder.Flushing = folder => throw new IOException($"Input/output error : '{folder}'");
            Load(id).Data!.CommonEntities![1] = Entity(1);
        }

        var seen = new List<string>();
        Restart(() =>
        {
            if (before != Before.AnUnflushedSave)
                File.Delete(path);

            if (before == Before.AnEmptyFile)
                File.WriteAllBytes(path, []);

            HostFolder.Flushing = folder => seen.Add(folder);
            HostFile.Placed = placed => seen.Add(Path.GetFileName(placed) == name ? name : "another file");
            HostFile.Interceptor = file => Path.GetFileName(file.Name) == name
                ? new WatchedFile(file, beforeWrite: (_, _) => seen.Add("write"))
                : file;
        });

        // The start opened the data bags' save already.
        if (id == "farm")
        {
            seen.Clear();
            Load().Data!.CommonEntities![2] = Entity(2);
        }
        else
        {
            Bags().Dispose();
        }

        string[] folders = [.. FoldersFrom(Path.GetFullPath(Folder))];
        Assert.Equal([.. folders, name, "write"], seen.Take(folders.Length + 2));
    }

    /// <param name="failing">The folder whose flush fails, below the test's folder.</param>
    [Theory]
    [InlineData(null)]
    [InlineData("new/data")]
    [InlineData("new")]
    public void A_worlds_first_save_in_a_data_folder_made_at_start_flushes_every_folder_above_it_and_is_behind_where_one_fails(
        string? failing)
    {
        var data = Path.Combine(Host.DataFolder, "new", "data");
        Restart(() => Paths.UseDataFolder(data));
        var seen = new List<string>();
        HostFolder.Flushing = folder =>
        {
            seen.Add(folder);
            if (failing is not null && folder == Path.Combine(Host.DataFolder, failing))
                throw new IOException($"Input/output error : '{folder}'");
        };
        HostFile.Interceptor = file => Path.GetFileName(file.Name) == "farm.smfs"
            ? new WatchedFile(file, beforeWrite: (_, _) => seen.Add("write"))
            : file;

        var store = Load();
        store.Data!.CommonEntities![1] = Entity(1);

        // "files", "data" and "new" were made at start, for the data folder, "appdata" and "simworld" for the save: all are
        // flushed before the save is written, up to the one that fails.
        string[] folders = [.. FoldersFrom(Path.GetFullPath(Folder))];
        Assert.Equal(Path.Combine(data, "files", "appdata", "simworld"), folders[0]);
        var flushed = failing is null ? folders.Length : Array.IndexOf(folders, Path.Combine(Host.DataFolder, failing)) + 1;
        Assert.Equal([.. folders[..flushed], "write"], seen.Take(flushed + 1));
        Assert.Equal(failing is not null, store.SWSerializer.IsBehind);
    }

    [Fact]
    public void A_save_whose_folder_cannot_be_flushed_is_behind_until_a_later_try_flushes_it_and_then_saved_whole()
    {
        using var disk = new FillingDisk();
        var failing = true;
        HostFolder.Flushing = folder =>
        {
            if (failing)
                throw new IOException($"Input/output error : '{folder}'");
        };

        var store = Load();
        var entities = store.Data!.CommonEntities!;
        entities[1] = Entity(1);
        Assert.True(store.SWSerializer.IsBehind);

        // The next commit, and the next try, while the folder still fails.
        entities[2] = Entity(2);
        Host.Advance(Retry);
        Assert.True(store.SWSerializer.IsBehind);
        Assert.Single(Host.Failures, line => line.Message.Contains(FolderNotFlushed));

        failing = false;
        Host.Advance(Retry);
        Assert.False(store.SWSerializer.IsBehind);
        RestartAsKilled(disk, SavePath);
        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
    }

    [Fact]
    public void A_start_whose_folder_cannot_be_flushed_says_that_of_the_save_that_it_opens_and_keeps_the_world()
    {
        Load().Data!.CommonEntities![1] = Entity(1);
        Restart(() => HostFolder.Flushing = folder => throw new IOException($"Input/output error : '{folder}'"));
        Host.ClearLog();

        var store = Load();
        Assert.Equal("1", Describe(store.Data!.CommonEntities));
        Assert.True(store.SWSerializer.IsBehind);
        var said = Assert.Single(Host.Failures, line => line.Message.Contains($"{SavePath}:"));
        Assert.Contains(FolderNotFlushed, said.Message);
    }

    /// <param name="failures">How many folder flushes fail from the save's opening on.</param>
    [Theory]
    [InlineData(Spoiled.Container, 1)]
    [InlineData(Spoiled.Container, int.MaxValue)]
    [InlineData(Spoiled.Record, 1)]
    [InlineData(Spoiled.Record, int.MaxValue)]
    public void A_save_that_will_not_open_at_a_start_whose_folder_cannot_be_flushed_falls_back_on_a_backup_once_a_flush_goes_through(
        Spoiled spoiled, int failures)
    {
        var store = Load();
        store.Data!.CommonEntities![1] = Entity(1);
        store.Backup();
        store.Data!.CommonEntities![2] = Entity(2);
        Restart(() =>
        {
            if (spoiled == Spoiled.Container)
                File.WriteAllText(SavePath, "spoiled");
            else
                SpoilRecord();
        });

        Host.ClearLog();
        var left = failures;
        HostFolder.Flushing = folder =>
        {
            if (left-- > 0)
                throw new IOException($"Input/output error : '{folder}'");
        };

        if (failures == 1)
        {
            store = Load();
            Assert.Equal("1", Describe(store.Data!.CommonEntities));
            Host.Advance(Retry);
            Assert.False(store.SWSerializer.IsBehind);
        }
        else
        {
            // Nor does the backup take the place of the save until the copy kept aside lasts.
            var message = Assert.Throws<IOException>(() => Load()).Message;
            Assert.Contains($"{SavePath} would not open. It is copied to {SavePath}.unreadable.1", message);
        }

        // Only a save that opened while its folder could not be flushed says so, once it is open.
        var said = Host.Failures.Where(line => line.Message.Contains($"{SavePath}:")).Select(line => line.Message).ToList();
        Assert.Equal(spoiled == Spoiled.Record ? 1 : 0, said.Count(line => line.Contains(FolderNotFlushed)));
        Assert.DoesNotContain(said, line => line.Contains("was made") || line.Contains("was not saved"));
    }

    [Fact]
    public void A_save_copied_aside_whose_folder_cannot_be_flushed_says_so_and_its_copy_is_flushed_at_the_next_start()
    {
        var store = Load();
        store.Data!.CommonEntities![1] = Entity(1);
        store.Backup();
        Restart(() => File.WriteAllText(SavePath, "spoiled"));
        var keptAside = $"{SavePath}.unreadable.1";
        HostFolder.Flushing = folder =>
        {
            if (File.Exists(keptAside))
                throw new IOException($"Input/output error : '{folder}'");
        };

        var message = Assert.Throws<IOException>(() => Load()).Message;
        Assert.Contains($"{SavePath} would not open. It is copied to {keptAside}, but the folder could not be flushed", message);
        Assert.Equal(("spoiled", "spoiled"), (File.ReadAllText(SavePath), File.ReadAllText(keptAside)));

        var placed = new List<string>();
        Restart(() => HostFolder.Flushing = null);
        HostFile.Placed = path => placed.Add(Path.GetFileName(path));
        Assert.Equal("1", Describe(Load().Data!.CommonEntities));
        Assert.Equal(["farm.smfs", "farm.smfs.unreadable.1", "farm.smfs", "farm.smfs"], placed.Take(4));
        Assert.Single(Directory.GetFiles(Folder, "*.unreadable.*"));
    }

    /// <summary>Leaves the container of the save whole, and a record of the root in it unreadable.</summary>
    private static void SpoilRecord()
    {
        using var save = new FileStore(SavePath);
        Assert.Equal(SaveFSType.File, save.Exists("farm.CommonEntities/2.EntityData"));
        save.WriteAllBytes("farm.CommonEntities/2.EntityData", [8, 100]);
    }

    private static IEnumerable<string> FoldersFrom(string folder)
    {
        for (string? above = folder; above is not null; above = Path.GetDirectoryName(above))
            yield return above;
    }

    private static IDisposable Bags() => DataBagManProcessor.Instance.GetDataBag("toys", createIfNotExists: true);
}

using Lumwick.Platform;
using SaveFS;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A save file's place in its folder, which a power cut may take unless the folder is flushed after it changed.</summary>
public sealed class SaveFolderTests : SaveFixture
{
    private static string FolderNotFlushed =>
        $"{SavePath}: the save's folder could not be flushed, so a power cut may still take the save from it. Every change " +
        "is written all the same, and the folders are flushed again at the next change and at the next start.";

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
    public void A_worlds_first_save_in_a_data_folder_made_at_start_flushes_every_folder_above_it_and_is_written_where_one_fails(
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

        // A save whose folders cannot be flushed is written all the same, and says that a power cut may take it yet.
        Assert.False(store.SWSerializer.IsBehind);
        Assert.Equal(failing is null, store.SWSerializer.FileStore!.EntryLasts);
        var said = Host.Failures.Where(line => line.Message.Contains($"{SavePath}:")).Select(line => line.Message).ToList();
        Assert.Equal(failing is null ? 0 : 1, said.Count(line => line.Contains(FolderNotFlushed)));
        Assert.DoesNotContain(said, line => !line.Contains(FolderNotFlushed));

        // Each commit tries the folders again before it writes, from the one that failed, and the next start tries them all
        // again; it finds every change.
        seen.Clear();
        store.Data.CommonEntities[2] = Entity(2);
        Assert.Equal([.. failing is null ? [] : folders[(flushed - 1)..flushed], "write"], seen.Take(failing is null ? 1 : 2));
        seen.Clear();
        Restart();
        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
        var again = seen.Where(folders.Contains).ToList();
        Assert.Equal(failing is null ? [] : folders[..flushed], failing is null ? again : again.Take(flushed));
    }

    [Fact]
    public void A_save_whose_folder_was_made_anew_around_it_has_its_folders_flushed_at_the_next_start()
    {
        var first = Load();
        first.Data!.CommonEntities![1] = Entity(1);
        Assert.True(first.SWSerializer.FileStore!.EntryLasts);

        // The file notes that it lasts, but the folder it lies in now is new, and nothing flushed its entry.
        var seen = new List<string>();
        Restart(() =>
        {
            var away = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"));
            File.Move(SavePath, away);
            Directory.Delete(Folder, recursive: true);
            Directory.CreateDirectory(Folder);
            File.Move(away, SavePath);
            HostFolder.Flushing = folder => seen.Add(folder);
        });

        seen.Clear();
        var store = Load();
        Assert.Equal("1", Describe(store.Data!.CommonEntities));
        Assert.Equal([.. FoldersFrom(Path.GetFullPath(Folder))], seen);
        store.Data!.CommonEntities![2] = Entity(2);
        Assert.True(store.SWSerializer.FileStore!.EntryLasts);
    }

    [Fact]
    public void A_new_save_whose_folder_cannot_be_flushed_is_written_and_its_file_says_it_lasts_once_a_later_commit_flushes_it()
    {
        using var disk = new FillingDisk();
        var (failing, tried) = (true, 0);
        HostFolder.Flushing = folder =>
        {
            tried++;
            if (failing)
                throw new IOException($"Input/output error : '{folder}'");
        };

        var store = Load();
        var entities = store.Data!.CommonEntities!;
        entities[1] = Entity(1);
        entities[2] = Entity(2);
        Assert.False(store.SWSerializer.IsBehind);
        Assert.False(store.SWSerializer.FileStore!.EntryLasts);
        Assert.Single(Host.Failures, line => line.Message.Contains(FolderNotFlushed));

        // A kill while the folder still fails: the next start has every change, and tries the folders again.
        RestartAsKilled(disk, SavePath);
        tried = 0;
        store = Load();
        Assert.Equal("1,2", Describe(store.Data!.CommonEntities));
        Assert.NotEqual(0, tried);

        failing = false;
        store.Data!.CommonEntities![3] = Entity(3);
        Assert.True(store.SWSerializer.FileStore!.EntryLasts);

        // From then on the file says that it lasts in its folder, and no opening flushes a folder for it.
        RestartAsKilled(disk, SavePath);
        tried = 0;
        Assert.Equal("1,2,3", Describe(Load().Data!.CommonEntities));
        Assert.Equal(0, tried);
    }

    /// <param name="failing">The folder whose flush fails: the data folder's parent, or the root.</param>
    [Theory]
    [InlineData("parent")]
    [InlineData("/")]
    public void An_existing_world_started_while_a_folder_far_above_fails_its_flush_saves_every_change_and_has_them_at_the_next_start(
        string failing)
    {
        Load().Data!.CommonEntities![1] = Entity(1);
        var folder = failing == "/" ? "/" : Path.GetDirectoryName(Path.GetFullPath(Host.DataFolder))!;
        var tried = new List<string>();
        Restart(() => HostFolder.Flushing = flushed =>
        {
            tried.Add(flushed);
            if (flushed == folder)
                throw new IOException($"Input/output error : '{flushed}'");
        });

        Host.ClearLog();
        var store = Load();
        Assert.Equal("1", Describe(store.Data!.CommonEntities));
        store.Data.CommonEntities![2] = Entity(2);
        Assert.False(store.SWSerializer.IsBehind);
        Assert.DoesNotContain(folder, tried);
        Assert.DoesNotContain(Host.Failures, line => line.Message.Contains($"{SavePath}:"));

        // A clean close, and a start with nothing failing.
        Restart(() => HostFolder.Flushing = null);
        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
    }

    [Theory]
    [InlineData(Spoiled.Container)]
    [InlineData(Spoiled.Record)]
    public void A_save_that_will_not_open_while_no_folder_can_be_flushed_fails_its_load_as_its_loaders_say_and_falls_back_later(
        Spoiled spoiled)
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
        HostFolder.Flushing = folder => throw new IOException($"Input/output error : '{folder}'");

        // Nor does the backup take the place of the save until the copy kept aside lasts. A container that will not open
        // fails the opening of the file; records that will not read fail the load, through the wrapper and the stage alike.
        var copied = $"{SavePath} would not open. It is copied to {SavePath}.unreadable.1";
        if (spoiled == Spoiled.Container)
        {
            Assert.Contains(copied, Assert.Throws<IOException>(() => Load()).Message);
            Assert.Contains(copied, Assert.Throws<IOException>(() => new StageSerializerToFile("farm")).Message);
        }
        else
        {
            var failure = Assert.Throws<UnableToLoadDataException>(() => Load());
            Assert.Equal($"无法读取存档: {SavePath}", failure.Message);
            Assert.Contains(copied, failure.InnerException!.Message);
            var staged = Assert.Throws<UnableToLoadDataException>(() => new StageSerializerToFile("farm"));
            Assert.Contains(copied, staged.InnerException!.Message);
        }

        Assert.DoesNotContain(Host.Failures, line => line.Message.Contains(FolderNotFlushed));
        Restart(() => HostFolder.Flushing = null);
        Assert.Equal("1", Describe(Load().Data!.CommonEntities));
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

        // The backup moved into place, then the folders of the save, since a copy lasts nowhere yet that its note tells of.
        Assert.Equal(["farm.smfs.unreadable.1", "farm.smfs", "farm.smfs"], placed);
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

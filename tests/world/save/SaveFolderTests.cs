using SaveFS;

namespace Lumwick.Orvu.SimWorld.Tests;

/// <summary>A save file's place in its folder, which a power cut may take unless the folder is flushed after it changed.</summary>
public sealed class SaveFolderTests : SaveFixture
{
    private const float Retry = 5.1f;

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

        var simworld = Path.GetFullPath(Folder);
        var appdata = Path.GetDirectoryName(simworld)!;
        Assert.Equal([simworld, appdata, Path.GetDirectoryName(appdata)!, name, "write"], seen.Take(5));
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
        Assert.Single(Host.Failures, line => line.Message.Contains($"{SavePath}: the world was not saved"));

        failing = false;
        Host.Advance(Retry);
        Assert.False(store.SWSerializer.IsBehind);
        RestartAsKilled(disk, SavePath);
        Assert.Equal("1,2", Describe(Load().Data!.CommonEntities));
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

    private static IDisposable Bags() => DataBagManProcessor.Instance.GetDataBag("toys", createIfNotExists: true);
}

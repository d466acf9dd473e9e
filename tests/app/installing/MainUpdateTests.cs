/*
 * Checks how an update of the main sub-app moves from the staging folder app-launch.new into
 * app-launch, with app-launch.old as the backup during the swap. The constructor runs before each
 * test case and leaves 3.0.0 running with 3.0.1 staged. The tests then spoil these folders, or
 * rebuild what an interrupted swap leaves, and call Start or the copy step itself to see whether
 * the update is applied, dropped or kept.
 */
namespace App.Main.Tests;

public sealed class MainUpdateTests : InstallTest
{
    public MainUpdateTests()
    {
        Publish("main", "3.0.1", main => main.With("news.txt", "new"));
        Start();
        Host.RunUntil(() => File.Exists(Local("app-launch.new/integrity.dat")));
    }

    [Fact]
    public void A_newer_main_sub_app_is_staged_and_swapped_in_at_the_next_start()
    {
        Assert.Equal("3.0.0", VersionOf("main"));

        Start();

        AssertUpdated();
        Assert.Empty(Fetched);
    }

    [Theory]
    [InlineData("entries.json", null)]
    [InlineData("catalog.json", null)]
    [InlineData("integrity.dat", null)]
    [InlineData("app.version.json", "{ broken")]
    [InlineData("app.version.json", """{ "version": "3.0.0" }""")]
    public void An_incomplete_or_older_update_is_discarded(string file, string? content)
    {
        // Null content leaves the file missing, other content replaces it. The last case marks the
        // staged copy as 3.0.0, the version already installed, so an equal version is discarded
        // too.
        File.Delete(Local($"app-launch.new/{file}"));
        if (content is not null)
            File.WriteAllText(Local($"app-launch.new/{file}"), content);

        // Offline, the update cannot be fetched and staged again, so a missing folder proves that
        // it was discarded.
        Start(online: false);

        Assert.Equal(("3.0.0", false), (VersionOf("main"), Path.Exists(Local("app-launch.new"))));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_that_cannot_be_copied_rolls_the_swap_back_and_keeps_the_update(bool staleBackup)
    {
        // A folder now stands where the swap has to put a file, which makes copying default.bundle
        // fail.
        Directory.CreateDirectory(Local("app-launch/res/default.bundle"));
        File.Copy(Local("app-launch.new/catalog.json"), Local("app-launch.new/res/default.bundle"), overwrite: true);
        var before = MainFiles();

        // What a swap that was cut off while it took its backup leaves.
        if (staleBackup)
        {
            // If the rollback used this old backup, catalog.json would read "stale" and differ
            // from the snapshot.
            Directory.CreateDirectory(Local("app-launch.old"));
            File.WriteAllText(Local("app-launch.old/catalog.json"), "stale");
        }

        Host.Run(MainSubAppCtrl.TryCopyFromUpdateFolder());

        Assert.False(MainSubAppCtrl.Updated);
        Assert.Equal(before, MainFiles());
        Assert.True(File.Exists(Local("app-launch.new/integrity.dat")));
        Assert.False(Path.Exists(Local("app-launch.old")));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_swap_that_was_cut_off_is_finished_at_the_next_start(int seed, bool cutAtTheVeryEnd)
    {
        // A fixed seed and sorted names make each case pick the same files on every run.
        var (staged, random) = (Local("app-launch.new"), new Random(seed));
        FiDi.Copy(Local("app-launch"), Local("app-launch.old"));
        foreach (var file in Directory.GetFiles(staged, "*", SearchOption.AllDirectories).Order())
        {
            var name = Path.GetRelativePath(staged, file);
            // Leaves integrity.dat uncopied in all cases, and app.version.json too unless the cut
            // is at the very end. Seed 4 copies everything else; seeds 1 to 3 toss a coin for each
            // remaining file, which mixes old and new ones.
            if (name != "integrity.dat" && (cutAtTheVeryEnd || (name != "app.version.json" && random.Next(2) == 0)))
                FiDi.Copy(file, Local($"app-launch/{name}"));
        }

        Start(online: false);

        AssertUpdated();
    }

    private static Dictionary<string, byte[]> MainFiles() =>
        Directory.GetFiles(Local("app-launch"), "*", SearchOption.AllDirectories).ToDictionary(file => file, File.ReadAllBytes);

    private static void AssertUpdated()
    {
        Assert.Equal(("3.0.1", true, true), (VersionOf("main"), MainSubAppCtrl.Updated, IsPlayable("main")));
        Assert.Equal(["code", "default"], SubAppMan.DefaultSubAppData.IntegrityFileHashes.Keys.Order());
        Assert.True(Res.GetManager("main", "main").HasAsset<TextAsset>("news.txt"));
        // The pattern also matches the .new and .old folders, so this fails if either is left
        // behind.
        Assert.Equal(["app-launch"], Directory.GetDirectories(Paths.Persistent, "app-launch*").Select(Path.GetFileName));
    }
}

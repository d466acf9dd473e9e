/*
 * Checks what the start of SubAppMan does with the sub-app folders it finds: keep them, delete
 * them, or let the packaged version take over. The Damages table feeds two tests, once for a
 * sub-app with no package behind it and once for one that has a package. Damaged builds the folder
 * for a row from a good one. The other tests cover version upgrades, half-written segments,
 * deletion, play times and copying a packaged sub-app out. Folders that the start has to judge are
 * written before it runs; files written later escape that check.
 */
namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class RegistryTests : SubAppTest
{
    /// <summary>
    /// A row names a file and the text put in it, and null means the file is missing. The mark
    /// counts whatever its date, past or future. A version is damaged when it is too old (2.9.9),
    /// has two parts (3.0), is not a number or cannot be parsed.
    /// </summary>
    public static TheoryData<string, string?> Damages => new()
    {
        { "unsafe.mk", "2001-01-01T00:00:00" },
        { "unsafe.mk", "2999-01-01T00:00:00" },
        { "app.version.json", """{ "version": "2.9.9" }""" },
        { "app.version.json", """{ "version": "3.0" }""" },
        { "app.version.json", """{ "version": "3.x" }""" },
        { "app.version.json", """{ "version": { "major": 3 } }""" },
        { "app.version.json", """{ "vers""" },
        { "app.version.json", "\0\0\0" },
        { "app.version.json", "" },
        { "app.version.json", null },
        { "app.struct.json", """{ "resourceType": "legacy" }""" },
        { "app.struct.json", """{ "fileVersion": "one" }""" },
        { "app.struct.json", "[]" },
        { "app.struct.json", "" },
        { "app.struct.json", null },
        { "hotfix.dll.bytes", null },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_start_deletes_a_damaged_sub_app_and_keeps_the_good_ones(string file, string? text)
    {
        Write("subapp/good", SubAppFolder());
        // An unreadable integrity.dat is not damage: zoo must survive the start with it.
        Write("subapp/zoo", new Dictionary<string, string>(SubAppFolder()) { ["integrity.dat"] = "[1," });

        var farm = StartWith(Damaged(file, text));

        Assert.Equal((false, false), (farm.Exists, Has("subapp/farm")));
        Assert.True(SubAppMan.GetData("good").CheckPlayable());
        Assert.True(SubAppMan.GetData("zoo").Exists);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_copy_of_a_packaged_sub_app_gives_way_to_the_package(string file, string? text)
    {
        // The packaged code has different content, so the last assertion can tell which copy was
        // read.
        Package("subapp/farm", new Dictionary<string, string>(SubAppFolder()) { ["hotfix.dll.bytes"] = "packaged" });
        // The default sub-app gets the same damage in its local folder, to show that it falls back
        // to its package in the same way.
        Write("app-launch", Damaged(file, text));

        var farm = StartWith(Damaged(file, text));

        // For the 2.9.9 row, the answer 3.0.0 shows that the version no longer comes from the
        // local file.
        Assert.All(
            [farm, SubAppMan.DefaultSubAppData],
            data => Assert.Equal((true, "3.0.0"), (data.Exists, data.VersionInfo!.Version)));
        Assert.True(farm.CheckPlayable());
        Assert.Equal("packaged"u8, farm.ReadAllBytes("hotfix.dll.bytes"));
    }

    [Fact]
    public void A_broken_packaged_version_ends_the_start()
    {
        // A damaged local copy can be dropped, but a broken package has nothing behind it, so the
        // error comes out of Start.
        Package("app-launch/app.version.json", "{");

        Assert.Throws<LWJsonDeserializeException>(Start);
        // Checkers are refused from here on, even though the start ended in an exception.
        Assert.Throws<InvalidOperationException>(() => SubAppMan.AddCheckerFactoryMethod(() => null!));
    }

    [Theory]
    [InlineData("3.1.0", true)]
    [InlineData("3.0.0", false)]
    public void A_newer_packaged_version_clears_the_local_files(string packagedVersion, bool cleared)
    {
        // The package brings the barn segment along but not pond, so an upgrade from 3.0.0 to
        // 3.1.0 replaces barn and must leave the downloaded pond alone. With equal versions
        // nothing is cleared.
        Package("subapp/farm", SubAppFolder(packagedVersion, """ "embededSegments": ["barn"] """));
        string[] replaced = ["res/a.bundle", "_cached/b", "segments/barn/c", "segments/_segment/d", "hotfix.dll.bytes"];
        var local = SubAppFolder();
        // The part in brackets ties a hash to its segment. The barn entry has to go together with
        // the barn files, or it would describe files that are no longer there.
        local["integrity.dat"] = """{ "default": "d", "en[s$barn]": "b", "default[s$pond]": "p" }""";
        foreach (var path in replaced.Append("segments/pond/e"))
            local[path] = "old";

        var farm = StartWith(local);

        Assert.All(replaced, path => Assert.Equal(cleared, !Has($"subapp/farm/{path}")));
        Assert.True(Has("subapp/farm/segments/pond/e"));
        Assert.Equal(cleared, !farm.IntegrityFileHashes.ContainsKey("en[s$barn]"));
        Assert.Contains("default[s$pond]", farm.IntegrityFileHashes.Keys);
        // The type becomes "partial" in both cases, also when the versions are equal and no file
        // was cleared.
        Assert.Equal((packagedVersion, "partial"), (farm.VersionInfo!.Version, farm.StructInfo!.resourceType));
    }

    [Fact]
    public void A_half_written_segment_is_deleted_at_the_start()
    {
        // The mark lies in one segment, so that segment alone is deleted and farm itself stays.
        var farm = StartWith(new(SubAppFolder())
        {
            ["integrity.dat"] = """{ "default": "d", "default[s$barn]": "b", "default[s$pond]": "p" }""",
            ["segments/barn/unsafe.mk"] = Mark(),
            ["segments/pond/duck"] = "quack",
        });

        Assert.False(Has("subapp/farm/segments/barn"));
        // The answers follow the order of the ids asked for. Barn counts as not installed although
        // integrity.dat listed a hash for it.
        Assert.Equal([false, true], farm.CheckIsInstalled(["barn", "pond"]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deleting_everything_leaves_the_packaged_sub_apps_as_new(bool inBackground)
    {
        Package("subapp/zoo", SubAppFolder());
        var farm = StartWith(SubAppFolder());
        // These go into the local folders of packaged sub-apps, where deletion removes the files
        // but the sub-app lives on from its package.
        Write("subapp/zoo/download", "x");
        Write("app-launch/download", "x");

        if (inBackground)
            Host.Run(SubAppMan.DeleteAllAsync());
        else
            SubAppMan.DeleteAll();

        Assert.False(farm.Exists || Has("subapp/farm") || Has("subapp/zoo/download") || Has("app-launch/download"));
        Assert.True(SubAppMan.GetData("zoo").CheckPlayable() && SubAppMan.DefaultSubAppData.CheckPlayable());
    }

    [Fact]
    public void Records_are_made_once_and_the_time_of_play_is_saved()
    {
        Start();
        Assert.Same(SubAppMan.DefaultSubAppData, SubAppMan.GetData("__dev__"));
        Assert.Null(SubAppMan.GetData("farm", createIfNull: false));
        // The left argument is evaluated first and creates the record, which the right one then
        // finds without being allowed to create it.
        Assert.Same(SubAppMan.GetData("farm"), SubAppMan.GetData("farm", createIfNull: false));

        SubAppMan.MarkPlayed("farm");
        SubAppMan.PersistantSave();

        var played = Save.Regions[".orvu"].TValue<SubAppManSaveModel>()["SubAppMan"]!.lastPlayed!["farm"];
        // The time must come from the host's clock; one second of tolerance covers the passing of
        // time between the two readings.
        Assert.Equal(Host.Clock.GetLocalNow().DateTime, played, TimeSpan.FromSeconds(1));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("3.0.0", false, "local")]
    [InlineData("3.0.0", true, "local")]
    [InlineData("2.0.0", false, "packaged")]
    [InlineData("2.0.0", true, "packaged")]
    public void Copying_a_packaged_sub_app_out_replaces_only_the_files_of_an_older_version(
        string version, bool batched, string kept)
    {
        Package("subapp/farm", new Dictionary<string, string>(SubAppFolder()) { ["res/a"] = "packaged", ["res/b"] = "packaged" });
        Start();
        var (farm, source) = (SubAppMan.GetData("farm"), SubAppMan.GetStreamingFolderForEmbededSubApp("farm"));
        // Written after the start, which would treat a folder without a version file as damaged.
        Write("subapp/farm/res/a", "local");

        // The local 4.0.0 is newer than the packaged 3.0.0, so the copy is refused with null and
        // res/b is not created.
        farm.VersionInfo = new("4.0.0", "0");
        Assert.Null(Host.Run(SubAppMan.TryCopyFromFolderInternal(source, "farm", batched)));
        Assert.False(Has("subapp/farm/res/b"));

        farm.VersionInfo = new(version, "0");
        Assert.Equal(farm.WritableFolder, Host.Run(SubAppMan.TryCopyFromFolderInternal(source, "farm", batched)));
        // With equal versions the existing res/a stays and just the missing res/b is filled in.
        // From 2.0.0 the copy overwrites res/a as well.
        Assert.Equal((kept, "packaged"), (Read("subapp/farm/res/a"), Read("subapp/farm/res/b")));
        Assert.True(farm.StructInfo!.IsPartial);
    }

    /// <summary>
    /// Starts from a good folder and spoils one file. Remove does nothing for a name that is
    /// absent, so a row can also add a file.
    /// </summary>
    private static Dictionary<string, string> Damaged(string file, string? text)
    {
        var folder = SubAppFolder();
        folder.Remove(file);
        if (text is not null)
            folder[file] = text;

        return folder;
    }
}

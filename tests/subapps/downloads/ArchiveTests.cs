/*
 * Runs the file modules against archives built in memory and served by a local content server,
 * then looks at what lands under subapp, what is left in staging and which error comes out. Serve
 * zips entries and lists them as a KeyResourceModel with hash, size and address. Run starts one or
 * more modules on that list and drives the host until all end. Two small modules stand at the end:
 * Module takes the current downloader, while EarlierModule takes the base form and asserts, inside
 * its hooks, the state each hook must find. A test may change the listed record after Serve, but
 * must do so before Run.
 */
using System.Security.Cryptography;
using Orvu.Tools;
using static Lumwick.Orvu.SubAppSys.BundleSubAppDataModel;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>Both forms of the file module, given archives that no packer would make.</summary>
public sealed class ArchiveTests : SubAppTest
{
    private readonly ContentServer _server;

    public ArchiveTests()
    {
        _server = ContentServer.Start(Path.Combine(Host.DataFolder, "served"));
        Start();
    }

    /// <summary>
    /// The server's folder lies under Host.DataFolder, so the server is stopped before the base
    /// class takes down the rest.
    /// </summary>
    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Archives_of_one_name_stay_apart_and_folder_entries_are_not_counted(bool earlierForm, bool hashed)
    {
        // Both addresses end in a.zip, so staging by file name alone would let one archive
        // overwrite the other. The first holds five entries of which four are folders: with the
        // second archive that makes two files to count, not six entries.
        KeyResourceModel[] files = [Serve("one/a.zip", hashed, "a/", "b/", "c/", "d/", "a/one"), Serve("two/a.zip", hashed, "two")];

        Run(earlierForm ? new EarlierModule(files) : new Module(files));

        Assert.True(Has("subapp/farm/a/one") && Has("subapp/farm/two"));
        // Staged archives are to be gone once they are unpacked.
        Assert.Empty(Directory.GetFiles(Path.Combine(Paths.Temporary, "dl_temp")));
    }

    [Theory]
    [InlineData("../escaped", true, "default", "leads out")]
    [InlineData("fine", true, "default[s$../../escaped]", "leads out")]
    [InlineData("Hotfix.DLL.bytes", false, "default", "[ChecksumMismatch]")]
    [InlineData("hotfix.dll.bytes/.", false, "default", "[ChecksumMismatch]")]
    [InlineData(".", true, "default", "names the folder itself")]
    [InlineData("x/..", true, "default", "names the folder itself")]
    [InlineData("first", true, "default", "Two entries")]
    [InlineData(@".\first", true, "default", "Two entries")]
    [InlineData("first/inner", true, "default", "as a file, and another as a folder")]
    public void An_unsafe_archive_is_refused_before_anything_is_written(string entry, bool hashed, string key, string error)
    {
        // "first" is in the archive before the tested entry, which is what makes some rows clash:
        // a second "first" is a duplicate, ".\first" becomes the same path, and "first/inner"
        // needs a folder where a file already stands.
        var file = Serve("a.zip", hashed, "first", entry);
        file.Key = key;

        Assert.Contains(error, Assert.ThrowsAny<Exception>(() => Run(new Module([file]))).Message);
        // Even the harmless "first" must not be on disk, which shows that all entries are examined
        // before one is extracted.
        Assert.False(Has("subapp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Backslashes_separate_folders(bool earlierForm)
    {
        // The second name mixes both separators: dir\deeper\/x has an empty part between them and
        // must still end as dir/deeper/x.
        KeyResourceModel[] files = [Serve("a.zip", hashed: true, @"dir\inner.txt", @"dir\deeper\/x")];

        Run(earlierForm ? new EarlierModule(files) : new Module(files));

        Assert.Equal("content", Read("subapp/farm/dir/inner.txt"));
        Assert.True(Has("subapp/farm/dir/deeper/x"));
    }

    [Fact]
    public void A_damaged_archive_leaves_its_folder_marked_and_the_next_start_deletes_it()
    {
        // The hash and size are taken from the damaged bytes, so the download passes its checks
        // and the failure comes from unpacking.
        var archive = DamagedZip("first", "content"u8.ToArray());
        var file = new KeyResourceModel
        {
            Key = "default", FileHash = Convert.ToHexString(MD5.HashData(archive)), FileSize = archive.Length,
            DownloadUrls = [_server.Publish("a.zip", archive)],
        };

        Assert.IsType<InvalidDataException>(Record.Exception(() => Run(new Module([file]))));

        // The mark is what survives the failure. Initialize finds it and deletes the half-written
        // folder, so a run that ends in an error must leave it in place.
        Assert.True(SubAppManUtil.HasUnsafeMark(Local("subapp/farm"), checkExpiration: false));
        Host.Run(SubAppMan.Initialize());
        Assert.False(Has("subapp/farm"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, -1)]
    [InlineData(true, 1)]
    public void A_part_of_another_size_than_listed_is_not_installed_whatever_its_hash(bool earlierForm, int more)
    {
        // The hash still matches the served bytes, so the single byte added to or taken from the
        // listed size is the only ground for refusal.
        var file = Serve("a.zip", hashed: true, "fine");
        file.FileSize += more;

        var failure = Record.Exception(() => Run(earlierForm ? new EarlierModule([file]) : new Module([file])));

        Assert.Contains("[OptionNotSupported]", failure?.Message);
        Assert.False(Has("subapp/farm/fine"));
    }

    [Fact]
    public void A_part_whose_size_the_list_only_estimates_installs()
    {
        // The archive holds one seven-byte file and is far smaller than 100,000 bytes. With
        // SizeIsPlaceholder set, that difference must not count as a wrong size.
        var file = Serve("a.zip", hashed: true, "fine");
        (file.FileSize, file.SizeIsPlaceholder) = (100_000, true);

        Run(new Module([file]));

        Assert.True(Has("subapp/farm/fine"));
    }

    [Fact]
    public void An_address_whose_name_leads_out_of_the_staging_folder_is_passed_over()
    {
        var file = Serve("a.zip", hashed: true, "fine");
        // Once %2F is decoded the name reads x/../../../escaped.zip. It comes first in the list,
        // so without the check it would be requested before the good address.
        file.DownloadUrls = [$"{_server.Url}x%2F..%2F..%2Fescaped.zip", .. file.DownloadUrls!];

        Run(new Module([file]));

        Assert.All(_server.Requests, request => Assert.Equal("a.zip", request.Path));
    }

    [Fact]
    public void An_update_that_ends_between_two_archives_does_not_count_as_installed()
    {
        // An installed sub-app is there beforehand, so the last assertion shows that the broken
        // update takes away its installed state.
        Write("subapp/farm", SubAppFolder());
        var resources = Serve("default.zip", hashed: true, "../escaped");
        var code = Serve("code.zip", hashed: true, "hotfix.dll.bytes");
        code.Key = "code";

        Assert.Throws<InvalidDataException>(() => Run(new Module([resources, code])));

        // The code archive is listed second, yet its file is on disk although the default archive
        // was refused. The folder now mixes two states and must not pass as installed.
        Assert.Equal("content", Read("subapp/farm/hotfix.dll.bytes"));
        Assert.False(SubAppMan.GetData("farm").CheckIsInstalled(CheckAccuracy.High));
    }

    [Fact]
    public void The_earlier_form_refuses_to_check_playability_by_name()
    {
        var refusal = Assert.Throws<NotSupportedException>(() => new EarlierModule([]).CheckPlayable(SubAppMan.GetData("farm")));

        Assert.Equal(
            "EarlierModule is an earlier file module, which does not check whether 'farm' can play: override CheckPlayable.",
            refusal.Message);
    }

    [Fact]
    public void Two_modules_share_one_transfer_and_one_unpack()
    {
        // Both modules get the same record and are started before the host runs, so the second
        // meets the first one's transfer still under way.
        var file = Serve("a.zip", hashed: true, "fine");

        Run(new Module([file]), new Module([file]));

        Assert.Single(_server.Requests, request => request.Method == "GET");
        Assert.Single(Host.Log, entry => entry.Message.Contains("unzipping key"));
    }

    [Fact]
    public void Two_sub_apps_with_the_same_archive_do_not_delete_it_for_each_other()
    {
        // Two zips made one after the other need not be identical byte for byte. Copying the farm
        // archive over the barn one, and its hash with it, makes them the same content for
        // certain.
        var (ofFarm, ofBarn) = (Serve("farm/a.zip", hashed: true, "fine"), Serve("barn/a.zip", hashed: true, "fine"));
        _server.Publish("barn/a.zip", File.ReadAllBytes(Path.Combine(_server.Folder, "farm/a.zip")));
        ofBarn.FileHash = ofFarm.FileHash;
        // The mark holds barn at its "unzipping" stage with its archive already fetched. Farm then
        // installs from start to end, and barn, released afterwards, must still find its archive.
        SubAppManUtil.CreateUnsafeMark(Local("subapp/barn"));
        var barn = new Module([ofBarn], "barn");
        var waiting = barn.StartDownload(CancellationToken.None, null);
        Host.RunUntil(() => barn.GetStage() == "unzipping", delta: 0);

        Run(new Module([ofFarm]));
        SubAppManUtil.RemoveUnsafeMark(Local("subapp/barn"));
        Host.Run(waiting);

        Assert.True(Has("subapp/farm/fine") && Has("subapp/barn/fine"));
    }

    /// <summary>
    /// Task.WhenAll goes through the modules at once, so all downloads are started before the host
    /// takes its first step. A failure in one of them comes out of Host.Run.
    /// </summary>
    private void Run(params ISubAppDownloadModule[] modules) =>
        Host.Run(Task.WhenAll(modules.Select(module => module.StartDownload(CancellationToken.None, null))), delta: 0);

    /// <summary>
    /// A name ending in a slash becomes an empty folder entry, and any other holds the text
    /// "content". With hashed false the record lists no hash, and the file modules then refuse an
    /// archive that brings hotfix.dll.bytes.
    /// </summary>
    private KeyResourceModel Serve(string path, bool hashed, params string[] entries)
    {
        var archive = Zip(entries.Select(name => KeyValuePair.Create(name, name.EndsWith('/') ? [] : "content"u8.ToArray())));
        return new()
        {
            Key = "default",
            FileHash = hashed ? Convert.ToHexString(MD5.HashData(archive)) : "",
            FileSize = archive.Length,
            DownloadUrls = [_server.Publish(path, archive)],
        };
    }

    private sealed class Module(ResourceModel[] files, string id = "farm") : SubAppSegmentsDownloader(id, ["any"], lang: null)
    {
        protected override Task<bool> CheckNoServerData(CancellationToken token) => Task.FromResult(false);

        protected override async Task<IEnumerable<ResourceModel>> GetDownloadFiles(CancellationToken token) => files;
    }

    /// <summary>
    /// The hooks check the order of an install: RemoveIntegrityFiles runs before the target folder
    /// exists, WriteIntegrityFiles when Progress has reached 1, and SaveCacheInfo when the stage is
    /// "success". It therefore suits only installs into a folder that is not there yet.
    /// </summary>
    private sealed class EarlierModule(ResourceModel[] files) : BasicSubAppFilesDownloadModule
    {
        public override string Name => "Earlier";

        public override string SubAppId => "farm";

        public override string DownloadTempDirectory => Paths.Temporary;

        public override string TargetDirectory => Local("subapp/farm");

        public override float TotalProgressShare => 1;

        protected override async Task<IEnumerable<ResourceModel>> GetDownloadFiles(CancellationToken token) => files;

        protected override void RemoveIntegrityFiles() => Assert.False(Has("subapp/farm"));

        protected override void SaveCacheInfo() => Assert.Equal("success", GetStage());

        protected override void WriteIntegrityFiles() => Assert.Equal(1, Progress);
    }
}

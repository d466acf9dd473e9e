/*
 * Runs the applet downloader end to end against a local content server, from the version query
 * through fetching and unpacking to the saved manifest and the analytics event. The constructor
 * starts the server, routes native calls to it and publishes version 3 of applet "duck", whose
 * number is 7. A test calls SetUp, bends the server, the native host or the device as it needs,
 * and then uses Download, or Begin when it must act in mid-transfer. Results are read from the
 * installed files, the server's request list and the recorded native calls. TearDown followed by
 * Setup stands for the next start of the app.
 */
using System.IO.Compression;
using System.Text;
using Lumwick.Orvu.CocosApplets;
using Lumwick.Orvu.Product;
using Orvu.Tools;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>Applets against the content server, with a host that passes their requests on to it.</summary>
public sealed class AppletTests : SubAppTest
{
    private const string Folder = "cocos-applets/duck";

    private readonly ContentServer _server;
    /// <summary>
    /// Collects the progress of all jobs begun in one test, so a check on its order has to come
    /// before a second download.
    /// </summary>
    private readonly List<float> _progress = [];

    public AppletTests()
    {
        _server = ContentServer.Start(Path.Combine(Host.DataFolder, "served"));
        // The base constructor has already created Native and Host, so they can be used here.
        Native.Serve(call => Forward(_server, call));
        Publish(version: 3);
    }

    /// <summary>
    /// Looks the data up on each use, so after TearDown and Setup the tests see the current object
    /// and not one kept from before.
    /// </summary>
    private static CocosAppletData Duck => CocosAppletsMan.GetData("duck");

    /// <summary>
    /// Evaluated anew on each use, in the order of the requests, so it can serve as a condition
    /// while frames are stepped. Only GET requests for archives count, not the version query.
    /// </summary>
    private IEnumerable<string> Fetched => _server.Requests
        .Where(request => request is { Method: "GET" } && request.Path.EndsWith(".zip"))
        .Select(request => Path.GetFileName(request.Path));

    private List<Dictionary<string, LWJsonObject>> Events =>
    [
        .. Native.Calls.Where(call => call.Json?.Contains(CocosAppletDownloader.EVENT_NAME) == true)
            .Select(call => call["customMap"].AsDictionary()!),
    ];

    public override void Dispose()
    {
        // The served files lie inside the host's data folder, so the server is stopped before the
        // host goes.
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void An_applet_installs_once()
    {
        SetUp();

        Assert.Null(Download().Exception);

        Assert.Equal((true, 3, "7", true), (Duck.CheckPlayable(), Duck.Version, Duck.NumberId, Duck.Manifest.HasLang("en")));
        // Archive writes each entry's own name as its content, which is why the expected text
        // equals the path.
        Assert.Equal("duck/voice.en", Read($"{Folder}/duck/voice.en"));
        // A sequence equal to its sorted self never went down.
        Assert.Equal(_progress.Order(), _progress);
        Assert.Equal((0, 1), (_progress[0], _progress[^1]));
        Assert.Empty(Directory.GetFiles(Path.Combine(Paths.Temporary, "dl_temp")));
        // Pins the whole query, including the order of its parameters. RetryCount=1 belongs to the
        // first attempt.
        Assert.Equal(
            "?PackageID=7&ResourceTypeCode=X2&GECocos2DVerID=1000000&IsReadDefaultLang=1&Lang=en&RetryCount=1&Level=0",
            _server.Requests[0].Query);

        // A second download of an installed applet succeeds without fetching an archive or sending
        // another event, so both the list and the single event below still come from the first.
        Assert.Null(Download().Exception);
        Assert.Equal(["main.zip", "en.zip"], Fetched);
        // The duration is 0 because Download steps frames with a delta of zero, and from=test is
        // what Begin added.
        Assert.Equal(
            "eventType=SUCCESS subAppId=duck duration=0 region=GB network=2 lang=en sizeTotal=0 "
            + "spec=1 isOpenProtocol=0 useGAD=0 from=test",
            string.Join(' ', Assert.Single(Events).Select(member => $"{member.Key}={member.Value.AsString()}")));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_debug_build_keeps_the_archives_that_it_has_unpacked()
    {
        // Replaces the release build that the base constructor set, before anything is started.
        UseDevice(debugBuild: true);
        SetUp();

        Assert.Null(Download().Exception);

        Assert.True(Duck.CheckPlayable());
        // One file for main.zip and one for en.zip.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(Paths.Temporary, "dl_temp")).Length);
    }

    [Fact]
    public void The_download_queue_installs_an_applet_and_passes_on_what_the_requester_adds()
    {
        SetUp();
        SubAppSuperDownloadMan.Factory = new ModularSuperDownloaderFactory();
        var queue = new SubAppSuperDownloadProvider();

        // The extra "from" must arrive in the event just as the value that Begin adds directly to
        // a downloader does.
        var entry = queue.AddDownload(new CocosAppletDownloadOptions("duck", "7"), analyticsInfo: new() { ["from"] = "queue" });
        Host.RunUntil(() => entry.IsDone, delta: 0);

        Assert.Equal((null, 1, true), (entry.Exception, entry.Progress, Duck.CheckPlayable()));
        Assert.Equal("queue", Assert.Single(Events)["from"].AsString());
        Assert.Empty(queue.Entries);
    }

    [Theory]
    [InlineData(2, null)]
    [InlineData(3, "ChecksumMismatch")]
    public void A_bad_checksum_is_tried_three_times_and_then_reported(int badAnswers, string? errorType)
    {
        SetUp();
        // Two wrong answers leave the third attempt to succeed, while three use up all attempts.
        // Either way main.zip is requested three times, so only the outcome differs.
        _server.Inject(new Fault { Path = "main.zip", WrongBytes = true, Times = badAnswers });

        var job = Download();

        Assert.Equal(3, Fetched.Count(name => name == "main.zip"));
        // The cast gives null for success but also for an exception of another type; the folder
        // check at the end tells the two apart.
        Assert.Equal(errorType, (job.Exception as DL.DownloadErrorException)?.ErrorType.ToString());
        Assert.Equal(errorType, Assert.Single(Events).GetValueOrDefault("errorType")?.AsString());
        Assert.Equal(errorType is null, Has(Folder));
    }

    [Fact]
    public void An_archive_of_another_size_than_the_server_gives_is_refused_whatever_its_hash()
    {
        SetUp();
        // The answer is a million bytes longer than the published archive, and the job must end
        // with a download error and leave no folder.
        _server.Inject(new Fault { Path = "main.zip", Method = null, ExtraBytes = 1_000_000 });

        var job = Download();

        Assert.Equal(DL.ErrorType.OptionNotSupported, Assert.IsType<DL.DownloadErrorException>(job.Exception).ErrorType);
        Assert.False(Has(Folder));
    }

    [Fact]
    public void A_forced_update_fetches_only_what_changed_whatever_else_is_installed()
    {
        SetUp();
        Download();
        // These three stand in the applet folder when Setup next runs. Only the first has a
        // readable manifest with a version above zero, so it stays; the cut manifest and the one
        // with version 0 lead to removal.
        Install("from-store", """{ "id": "from-store", "appletVersion": 1 }""");
        Install("cut-short", """{ "id": "8", "appletVers""");
        Install("unfinished", """{ "id": "9", "appletVersion": 0 }""");
        // Publish leaves an existing en.zip alone, so main.zip is the only archive that changes
        // with version 4.
        Publish(version: 4, extraEntry: "duck/src/new.js");
        // Forgets the first download's requests, so that Fetched shows only the update.
        _server.ClearRequests();

        CocosAppletsMan.TearDown();
        Host.Run(CocosAppletsMan.Setup(), delta: 0);
        // The need for an update is known only after some frames, once the server has answered.
        // The answer is marked as forced, so the installed version 3 stops being playable until
        // the update is in.
        Host.RunUntil(Duck.CheckNeedsUpdate, delta: 0);
        Assert.False(Duck.CheckPlayable());
        Assert.Equal(["duck", "from-store"], Directory.GetDirectories(Local("cocos-applets")).Select(Path.GetFileName).Order());

        Assert.Null(Download().Exception);
        Assert.Equal(["main.zip"], Fetched);
        Assert.Equal((true, 4, true), (Duck.CheckPlayable(), Duck.Version, Duck.Manifest.HasLang("en")));
    }

    /// <summary>
    /// The cases fall into three groups: paths that leave the folder, paths that name the folder
    /// itself ("." and "duck/.."), and paths that collide with duck/src/main.js, which Publish
    /// always packs. The last one would need that file to be a folder.
    /// </summary>
    [Theory]
    [InlineData("../escaped")]
    [InlineData(@"duck\..\..\escaped")]
    [InlineData("/escaped")]
    [InlineData(".")]
    [InlineData("duck/..")]
    [InlineData("duck/src/main.js")]
    [InlineData(@"duck\src\main.js")]
    [InlineData("duck/src/main.js/inner")]
    public void An_entry_without_a_place_of_its_own_fails_the_install_before_anything_is_written(string entry)
    {
        SetUp();
        Publish(version: 3, entry);

        Assert.IsType<InvalidDataException>(Download().Exception);
        // Checks the parent of the applet's folder, because "../escaped" would land beside "duck"
        // and not in it.
        Assert.False(Has("cocos-applets"));
        Assert.Equal("unzip", Assert.Single(Events)["stage"].AsString());
        Assert.Throws<ArgumentException>(() => CocosAppletsMan.GetData(".."));
    }

    [Fact]
    public void After_the_host_fails_to_unpack_the_archives_are_fetched_again()
    {
        SetUp();
        Native.Answer("file/unZip", call =>
        {
            // The current call is already recorded when its answer runs, so a count of 2 means the
            // second unpack. The files are extracted even then and only the report says failure,
            // so the job must go by the callback and not by what lies on disk.
            var fails = Native.CallsOf("file/unZip").Count == 2;
            ZipFile.ExtractToDirectory(call["filePath"].AsString()!, call["desPath"].AsString()!, overwriteFiles: true);
            Native.Callback(call["callbackName"].AsString()!, fails ? "UnZip_Error" : "UnZip_End", "no space");
            return null;
        });

        Assert.Null(Download(hostUnpacks: true).Exception);

        // One failed unpack discards both archives, so the whole pair is fetched a second time,
        // after a new query with RetryCount=2.
        Assert.Equal(["main.zip", "en.zip", "main.zip", "en.zip"], Fetched);
        Assert.Equal((true, 3, true), (Duck.CheckPlayable(), Duck.Version, Duck.Manifest.HasLang("en")));
        Assert.Contains(_server.Requests, request => request.Query.Contains("RetryCount=2"));
    }

    [Fact]
    public void A_host_that_cannot_unpack_ends_the_job_after_four_attempts()
    {
        SetUp();
        Native.Fail("file/unZip");

        Assert.StartsWith("应用层解压错误：", Assert.IsType<CocosAppletDownloadException>(Download(hostUnpacks: true).Exception).Message);
        // Every attempt ends at its first unpack, so the calls count the attempts: the first and
        // three repeats.
        Assert.Equal(4, Native.CallsOf("file/unZip").Count);
    }

    [Fact]
    public void A_manifest_that_cannot_be_written_fails_the_download_and_the_delivery()
    {
        SetUp();
        // Puts a file at the folder's path, so nothing can be created below it. The host's answer
        // then claims success without writing, which carries the job past unpacking to the saving
        // of the manifest.
        Write(Folder, "a file where the folder should be");
        Native.Answer("file/unZip", call =>
        {
            Native.Callback(call["callbackName"].AsString()!, "UnZip_End");
            return null;
        });

        Assert.IsAssignableFrom<IOException>(Download(hostUnpacks: true).Exception);
        Assert.Equal("save", Assert.Single(Events)["stage"].AsString());
        // The store's delivery saves a manifest in the same place and must report the failure
        // through its task.
        Assert.True(new GoogleAssetDeliveryModuleCocosApplet().OnPackageDownloadComplete("duck", default).IsFaulted);
    }

    [Theory]
    [InlineData("stop", "CANCEL")]
    [InlineData("offline", "ERROR")]
    [InlineData("interrupt", null)]
    public void A_transfer_that_is_cut_off_is_not_tried_again(string cause, string? eventType)
    {
        SetUp();
        _server.Inject(new Fault { Path = "main.zip", StallAfter = 10 });
        var job = Begin();
        // Waits until the server has seen the request, so that the cut comes during the transfer
        // and not before it.
        Host.RunUntil(() => Fetched.Any(), delta: 0);

        // The interrupt case also reaches Dispose below, and having been interrupted first it
        // sends no event, where Dispose alone sends CANCEL. Going offline ends the job with ERROR
        // without any call on it.
        if (cause == "interrupt")
            job.Interrupt();

        if (cause == "offline")
            UseDevice(network: Sys.NetworkInfoValue.Disconnected);
        else
            job.Dispose();

        Host.RunUntil(() => job.IsDone, delta: 0);
        Assert.NotNull(job.Exception);
        Assert.Single(Fetched);
        // Gives null when there is no event and throws when there is more than one.
        Assert.Equal(eventType, Events.SingleOrDefault()?["eventType"].AsString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_server_refuses_for_fifteen_seconds_or_a_debug_switch_says_so_the_store_delivers(bool forced)
    {
        // Has to be packaged before SetUp, because Start writes the archive.
        Package(
            "google-asset-config.json",
            """{ "packageData": [{ "packageIdent": "duck", "version": "7", "bundleType": "on-demand" }] }""");
        SetUp();
        Write("store/duck/duck/src/main.js", "code");
        Write("store/duck/duck/res/img/x2/a.png", "picture");
        // From here the server side answers each request with a refusal, while the bundle routes
        // report a finished delivery whose files lie in the local "store" folder.
        Native.Serve(_ => new { status = 0, message = "closed" })
            .Answer("util/supportBundle", true)
            .Answer("bundle/getFullDownloadInfo", new { state = 5, errorCode = 0 })
            .Answer("bundle/getPath", Local("store"));
        GoogleAssetDelivery.Initialize();
        GoogleAssetDeliveryModule.AddModule(new GoogleAssetDeliveryModuleCocosApplet());
        GoogleAssetDelivery.ForceDownloadByGAD = forced;

        var job = Begin();
        if (!forced)
        {
            // Half a second short of the limit the store must not have been asked for its path
            // yet.
            Host.Advance(14.5);
            Assert.Empty(Native.CallsOf("bundle/getPath"));
        }

        Host.RunUntil(() => job.IsDone);

        Assert.Null(job.Exception);
        // With the switch on, the server is not even asked; without it, the requests were made and
        // refused first.
        Assert.Equal(!forced, Native.Calls.Exists(call => call.Json?.Contains("GetPackageFileData") == true));
        // The content server publishes version 3, so version 7 and the special hash show that the
        // store's files were installed.
        Assert.Equal((true, 7, "downloaded_from_gad"), (Duck.CheckPlayable(), Duck.Version, Duck.Manifest.mainFileHash));
        Assert.Equal(2, Assert.Single(Events)["useGAD"].AsInt());
    }

    [Theory]
    [InlineData("iPad6,11", "X4")]
    [InlineData("iPad 7,3", "X4")]
    [InlineData("iPad5,4", "X2")]
    [InlineData("iPhone12,1", "X2")]
    public void Only_newer_tablets_get_the_high_fidelity(string model, string fidelity)
    {
        Device.Model = model;
        // Before the platform is set to iOS, even a newer tablet gets X2; the model counts only
        // afterwards. The cases place the limit between iPad 5 and iPad 6 and allow a space before
        // the number.
        Assert.Equal("X2", Util.GetFidelityString());

        TestServices.UseDeviceInfo(new { IsIOSPlatform = true });
        Assert.Equal(fidelity, Util.GetFidelityString());
    }

    [Theory]
    [InlineData(".")]
    [InlineData("duck/..")]
    public void An_entry_that_names_the_installed_folder_leaves_it_as_it_was(string entry)
    {
        SetUp();
        Assert.Null(Download().Exception);
        // Version 4 carries an entry that resolves to the install folder itself, so unpacking it
        // carelessly could replace the installed version 3.
        Publish(version: 4, entry);
        CocosAppletsMan.TearDown();
        Host.Run(CocosAppletsMan.Setup(), delta: 0);
        Host.RunUntil(Duck.CheckNeedsUpdate, delta: 0);

        Assert.IsType<InvalidDataException>(Download().Exception);
        // Reading throws if the file is gone, so this also proves that the installed folder
        // survived.
        Assert.Equal("duck/src/main.js", Read($"{Folder}/duck/src/main.js"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_update_that_fails_to_unpack_is_no_installed_applet_and_the_next_start_removes_it(bool hostUnpacks)
    {
        SetUp();
        Assert.Null(Download().Exception);
        Publish(version: 4);
        // Replaces the archive just published with one whose first entry is sound and whose second
        // is damaged, so unpacking stops half way.
        _server.Publish("applets/7/main.zip", DamagedZip("duck/src/main.js", "new"u8.ToArray()));
        Native.Answer("file/unZip", call =>
        {
            // Turns the exception into the callback that a native host would send. This answer is
            // used only when hostUnpacks is true; otherwise the app unpacks by itself and must end
            // in the same state.
            var failure = Record.Exception(() => HostUnzip(call["filePath"].AsString()!, call["desPath"].AsString()!));
            Native.Callback(call["callbackName"].AsString()!, failure is null ? "UnZip_End" : "UnZip_Error", "damaged");
            return null;
        });
        CocosAppletsMan.TearDown();
        Host.Run(CocosAppletsMan.Setup(), delta: 0);
        Host.RunUntil(Duck.CheckNeedsUpdate, delta: 0);

        Assert.NotNull(Download(hostUnpacks).Exception);

        // The new text shows that the old file was already overwritten, so the folder mixes two
        // versions. It must not count as playable, and the next Setup deletes it.
        Assert.Equal("new", Read($"{Folder}/duck/src/main.js"));
        Assert.False(Duck.CheckPlayable());
        CocosAppletsMan.TearDown();
        Host.Run(CocosAppletsMan.Setup(), delta: 0);
        Assert.False(Has(Folder));
    }

    [Fact]
    public void Backslashes_separate_folders_on_both_roads()
    {
        SetUp();
        Publish(version: 3, @"duck\src\extra.js");

        Assert.Null(Download().Exception);

        // The content keeps the backslashes because it is the entry's name as packed, while the
        // path on disk uses real folders.
        Assert.Equal(@"duck\src\extra.js", Read($"{Folder}/duck/src/extra.js"));
    }

    /// <summary>Unpacks as a host does, entry by entry, so that a damaged entry leaves those before it written.</summary>
    private static void HostUnzip(string archivePath, string folder)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        foreach (var entry in archive.Entries)
        {
            var target = Path.Combine(folder, entry.FullName);
            // ExtractToFile does not create folders, and an archive need not have entries for
            // them.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }
    }

    /// <summary>
    /// Writes an applet straight to disk as if an earlier run had installed it; the next Setup is
    /// what takes notice of it.
    /// </summary>
    private static void Install(string id, string manifest) => Write($"cocos-applets/{id}", new Dictionary<string, string>
    {
        ["manifest.dat"] = manifest,
        [$"{id}/src/main.js"] = "code",
        [$"{id}/res/img/x2/a.png"] = "picture",
    });

    private static byte[] Archive(params string[] names) =>
        Zip(names.Select(name => KeyValuePair.Create(name, Encoding.UTF8.GetBytes(name))));

    private void Publish(int version, string extraEntry = "duck/src/util.js")
    {
        _server.Publish("applets/7/applet.json", Encoding.UTF8.GetBytes($$"""{ "version": {{version}}, "forced": true }"""));
        _server.Publish("applets/7/main.zip", Archive("duck/src/main.js", "duck/res/img/x2/a.png", extraEntry));
        // Publishes the voice archive only once, so that a later version changes main.zip alone.
        if (!File.Exists(Path.Combine(_server.Folder, "applets/7/en.zip")))
            _server.Publish("applets/7/en.zip", Archive("duck/voice.en"));
    }

    /// <summary>
    /// A test that changes the package or the device for the start does so before this call.
    /// </summary>
    private void SetUp()
    {
        Start();
        Host.Run(CocosAppletsMan.Setup());
    }

    private CocosAppletDownloader Begin(bool hostUnpacks = false)
    {
        var job = new CocosAppletDownloader("duck", "7", hostUnpacks);
        job.AddMoreInfo("from", "test");
        // Subscribed before the start, so that the first report of 0 is not missed.
        job.OnProgress += _progress.Add;
        job.StartDownload();
        return job;
    }

    /// <summary>
    /// Returns the finished job whether it succeeded or not; failures are in its Exception and are
    /// not thrown. Frames are stepped with a delta of zero, so tests that depend on elapsed time
    /// use Begin and advance the host themselves.
    /// </summary>
    private CocosAppletDownloader Download(bool hostUnpacks = false)
    {
        var job = Begin(hostUnpacks);
        Host.RunUntil(() => job.IsDone, delta: 0);
        return job;
    }
}

/*
 * Takes the data service through its three requests, the list, segments.json and the version
 * question, and checks what it keeps, repeats and stores along the way. Native calls are forwarded
 * to a content server whose folder Publisher fills, and Asked gives the names of the requests in
 * order. The constructor publishes three main versions and a farm with one segment. Each test
 * calls Start itself, after any files it adds to the package or the server, and then runs
 * RequestAsync on a service of its own.
 */
using Orvu.Packer;
using Orvu.Tools;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>The data service's chain of requests against the content server, to which the packer publishes.</summary>
public sealed class ServerDataTests : SubAppTest
{
    private const string VersionQuestion = "GetVantrelSubPackageVerData";

    private readonly ContentServer _server;
    private bool _versionIsGarbled;

    public ServerDataTests()
    {
        _server = ContentServer.Start(Path.Combine(Host.DataFolder, "served"));
        // The field is read at each call, so a test can spoil the version answer and mend it
        // between two runs. The spoiled answer reports success but carries a string where a record
        // belongs.
        Native.Serve(call => _versionIsGarbled && call["url"].AsString()!.EndsWith(VersionQuestion)
            ? LWJson.Deserialize("""{ "resultCode": "0", "resultMessage": "", "data": "garbled" }""")
            : Forward(_server, call));

        // The installed main sub-app belongs to the series 3.0.10 to 3.0.19.
        Package("app-launch/app.version.json", """{ "version": "3.0.17" }""");
        // 3.0.3 lies below the installed series, 3.0.18 within it, and 3.1.0 is the newest of all,
        // so a wrong choice shows in the version.
        foreach (var version in new[] { "3.0.3", "3.0.18", "3.1.0" })
            Publish("main", version);

        Publish("farm", "3.2.0", segment: "pond");
    }

    private IEnumerable<string> Asked => _server.Requests.Select(request => Path.GetFileName(request.Path));

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_list_offers_the_main_sub_app_of_the_installed_series_and_its_newest_to_the_updater()
    {
        Start();
        var service = new BundleSubAppDataServiceV2();

        Assert.True(Host.Run(service.RequestAsync()));

        // The updater learns of 3.1.0, while the service itself offers 3.0.18, the version that
        // fits the installed 3.0.17.
        Assert.Equal(("3.1.0", "3.0.18"), (MainSubAppCtrl.LatestData?.VersionCode, service.GetData("main")?.VersionCode));
        Assert.Equal(["GetVantrelSubPackageDataList", "segments.json", VersionQuestion], Asked);
        // The query names the first version of the series, 3.0.10, and not the installed 3.0.17.
        // The closing & keeps a longer number from matching.
        Assert.All(
            _server.Requests.Where(request => request.Path.StartsWith("VantrelPackage/")),
            request => Assert.Contains("GeEngine3DVerCode=3.0.10&", request.Query));
        // Files published under segments/pond become a resource of their own, with the segment's
        // name in the key.
        Assert.Equal(["default[s$pond]"], service.GetData("farm")!.SegmentResources.Select(segment => segment.Key));
        Assert.All(service.GetData("farm")!.SegmentResources[0].DownloadUrls!, url => Assert.StartsWith(_server.Url, url));

        // A new service starts with what this one stored.
        _server.ClearRequests();
        Assert.Equal("3.0.18", new BundleSubAppDataServiceV2().GetData("main")?.VersionCode);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_run_that_fails_resumes_at_its_step_and_after_the_end_nothing_is_asked()
    {
        Start();
        var service = new BundleSubAppDataServiceV2();
        // The list is answered before this step fails, so the next run has something to resume
        // from.
        _server.Inject(new Fault { Path = "segments.json", Status = 503 });

        Assert.False(Host.Run(service.RequestAsync()));
        // A half-finished chain gives no data and writes no server.dat.
        Assert.Equal((false, false), (service.HasData, Has("subapp/server.dat")));

        _server.Heal();
        _server.ClearRequests();
        Assert.True(Host.Run(service.RequestAsync()));
        // The list is not asked for again, as the service kept its answer from the failed run.
        Assert.Equal(["segments.json", VersionQuestion], Asked);

        // After Terminate a run still succeeds and the data stays readable, but the server hears
        // nothing.
        service.Terminate();
        _server.ClearRequests();
        Assert.True(Host.Run(service.RequestAsync()));
        Assert.Equal((true, true), (service.HasServerData, service.HasData));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void An_answer_about_the_version_that_is_no_record_still_gives_the_list_and_is_asked_again()
    {
        Start();
        var service = new BundleSubAppDataServiceV2();
        _versionIsGarbled = true;

        Assert.True(Host.Run(service.RequestAsync()));
        // Without a usable version answer, main falls back to the newest version, 3.1.0, and the
        // result is stored all the same.
        Assert.Equal("3.1.0", service.GetData("main")?.VersionCode);
        Assert.True(Has("subapp/server.dat"));

        _versionIsGarbled = false;
        _server.ClearRequests();
        Assert.True(Host.Run(service.RequestAsync()));
        // Only the step that gave no record is repeated. Its good answer then replaces 3.1.0 with
        // 3.0.18.
        Assert.Equal([VersionQuestion], Asked);
        Assert.Equal("3.0.18", service.GetData("main")?.VersionCode);
    }

    [Fact]
    public void Offline_a_run_ends_at_once_and_leaves_the_way_open_for_the_next()
    {
        Start();
        var service = new BundleSubAppDataServiceV2();
        UseDevice(network: Sys.NetworkInfoValue.Disconnected);

        Assert.False(Host.Run(service.RequestAsync()));
        Assert.Empty(_server.Requests);

        UseDevice();
        // The same service is used again, so the offline run must not have left it busy or
        // finished.
        Assert.True(Host.Run(service.RequestAsync()));
    }

    /// <summary>
    /// The names exist in zh and en only, so the fr row shows the fallback to English.
    /// </summary>
    [Theory]
    [InlineData("en", "Farm")]
    [InlineData("zh", "农场")]
    [InlineData("fr", "Farm")]
    public void The_list_names_a_sub_app_in_the_device_s_language_and_else_in_english(string language, string expected)
    {
        Publish("farm", "3.2.0", name: """{ "zh": "农场", "en": "Farm" }""");
        Start();
        UseDevice(language);
        var service = new BundleSubAppDataServiceV2();

        Assert.True(Host.Run(service.RequestAsync()));
        Assert.Equal(expected, service.GetData("farm")?.Name);
    }

    [Fact]
    public void Publishing_only_some_sub_apps_takes_the_others_off_the_list()
    {
        Publish("pond", "3.0.0");
        var publisher = new Publisher(_server.Folder);
        var farm = publisher.Publish(SourcesOf("farm", "3.2.0", name: null).Sources, TestSubApp.WithoutCode);
        // The list of what to keep must be complete: farm is given by the description just
        // published, main by a record written by hand, and pond is left out and so withdrawn.
        publisher.WithdrawAllBut([farm.Description, new("main", "3.1.0", "0", null, [])]);
        Start();
        var service = new BundleSubAppDataServiceV2();

        Assert.True(Host.Run(service.RequestAsync()));
        Assert.Null(service.GetData("pond"));
        Assert.NotNull(service.GetData("farm"));
        Assert.Equal("3.1.0", MainSubAppCtrl.LatestData?.VersionCode);
    }

    private void Publish(string id, string version, string? segment = null, string? name = null)
    {
        // With changes this object in place, so a segment file added afterwards is part of what
        // gets published.
        var sources = SourcesOf(id, version, name);
        if (segment is not null)
            sources.With($"segments/{segment}/duck.txt", "quack");

        new Publisher(_server.Folder).Publish(sources.Sources, TestSubApp.WithoutCode);
    }

    /// <summary>
    /// The name goes into the JSON unquoted, so it must be valid JSON itself, such as an object of
    /// languages. Null leaves the property out altogether.
    /// </summary>
    private TestSubApp SourcesOf(string id, string version, string? name) =>
        new TestSubApp(Path.Combine(Host.DataFolder, version), id).With("subapp.json", $$"""
            {
              "id": "{{id}}", "version": "{{version}}", {{(name is null ? "" : $"\"name\": {name},")}}
              "entries": [{ "label": "Home", "resKey": "{{TestSubApp.EntryScene}}" }]
            }
            """);
}

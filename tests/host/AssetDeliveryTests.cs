/*
 * Follows asset packs from the request to the files in place, against a scripted native host and a
 * real folder. The fixture is its own delivery module: it names the target folder and records
 * completed packs. StartDownload asks the host to fetch a pack, and as App.Advance passes time the
 * transfer polls the host's report, which tests change through _report. A finished pack is moved
 * from the store folder to the target before the module is told.
 */
namespace Lumwick.Orvu.Tests;

public sealed class AssetDeliveryTests : HostFixture, IGoogleAssetDeliveryModule
{
    private const string Id = "s100.story";
    private const string Config = """{"packageData":[{"packageIdent":"s100.story","version":"1.0","bundleType":"on-demand"}]}""";

    private readonly List<string> _completed = [];
    private object _report = new { state = 3, progress = 40, totalSize = 9, errorCode = 0 };

    public AssetDeliveryTests()
    {
        TestServices.UsePlainFiles(App.DataFolder);
        GoogleAssetDeliveryModule.AddModule(this);
        // The store knows the pack by its id with the dot turned into an underscore. Its
        // res_lang_en folder has to arrive as res#lang_en, as Landed expects.
        var pack = Directory.CreateDirectory(Path.Combine(App.DataFolder, "store/s100_story/res/res_lang_en"));
        File.WriteAllText(Path.Combine(pack.FullName, "a.png"), "picture");
        // The report is answered by a lambda that reads the field on each call, so a change takes
        // effect at the next poll.
        Native.Answer("util/supportBundle", true)
            .Answer("bundle/getPath", Path.Combine(App.DataFolder, "store"))
            .Answer("bundle/getFullDownloadInfo", _ => _report);
    }

    public int Priority => 0;

    private string Landed => Path.Combine(GetTargetDirectory(Id), "res/res#lang_en/a.png");

    public bool CanHandle(string id) => true;

    public string GetTargetDirectory(string subAppId) => Path.Combine(App.DataFolder, "subapp", subAppId);

    async Task IGoogleAssetDeliveryModule.OnPackageDownloadComplete(string id, CancellationToken token) =>
        _completed.Add($"{id} {File.ReadAllText(Landed)}");

    [Fact]
    public void A_pack_is_joined_while_it_runs_polled_to_its_end_and_moved_into_place()
    {
        var transfer = Start();
        // Both spellings of the id lead to the same running transfer, at once and after polling
        // has begun.
        Assert.Same(transfer, GoogleAssetDelivery.StartDownload("s100_story"));
        App.Advance(3);
        Assert.Same(transfer, GoogleAssetDelivery.StartDownload(Id));
        Assert.Equal((0.4f, 9), (transfer.Progress, transfer.TotalSize));

        _report = new { state = 5, errorCode = 0 };
        App.Advance(1);
        // Waits for the file work without letting more time pass.
        App.RunUntil(() => transfer.IsDone, delta: 0);

        Assert.Null(transfer.Exception);
        Assert.Equal([$"{Id} picture"], _completed);
        // Three requests led to one download on the host. Once it is done, a new request starts a
        // new transfer.
        Assert.Single(Native.CallsOf("bundle/startDownload"));
        Assert.Equal("""{"key":"s100_story"}""", Assert.Single(Native.CallsOf("bundle/cancelDownload")).Json);
        Assert.NotSame(transfer, GoogleAssetDelivery.StartDownload(Id));
    }

    /// <summary>
    /// Numbers may also arrive as strings, and a missing error code counts as -1. A report that
    /// cannot be read ends the transfer with the text in the message. The last column counts
    /// pauses: one occurs even while a transfer goes on, and most failures add a second.
    /// </summary>
    [Theory]
    [InlineData("""{"state":2,"errorCode":0}""", "[Timeout]", 2)]
    [InlineData("""{"state":1,"errorCode":0}""", null, 1)]
    [InlineData("""{"state":"1","errorCode":"0"}""", null, 1)]
    [InlineData("""{"state":7,"errorCode":0}""", "等待wifi下载", 1)]
    [InlineData("""{"state":3}""", "[InternalError] -1", 2)]
    [InlineData("""{"state":-1,"errorCode":0}""", "[InternalError] 不支持的下载", 2)]
    [InlineData("5", "[InternalError] 无法解析路由数据：5", 2)]
    [InlineData("""{"state":"half","errorCode":0}""", "[InternalError] 无法解析路由数据：{\"state\":\"half\"", 2)]
    [InlineData("""{"state":3,"progress":[50],"errorCode":0}""", "[InternalError] 无法解析路由数据：", 2)]
    public void After_some_progress_the_host_s_report_decides(string report, string? failure, int pauses)
    {
        var transfer = Start();
        App.Advance(3);

        _report = report;
        // Long enough for a transfer without further progress to time out.
        App.Advance(62);

        Assert.Equal(failure is not null, transfer.IsDone);
        Assert.StartsWith(failure ?? "", transfer.Exception?.Message ?? "");
        Assert.Equal(pauses, Native.CallsOf("bundle/pauseDownload").Count);
    }

    [Theory]
    [InlineData(0.1, 1)]
    [InlineData(3, 2)]
    public void A_stopped_transfer_is_not_joined_and_does_not_disturb_its_successor(double seconds, int starts)
    {
        // Stopped after 0.1 seconds, the two transfers make one start between them; after 3
        // seconds each has its own. The stop adds one pause to the one that goes with each start.
        var stopped = Start();
        App.Advance(seconds);

        stopped.Stop();
        var next = GoogleAssetDelivery.StartDownload(Id);
        App.Advance(3);

        Assert.Equal((false, 0.4f), (next.IsDone, next.Progress));
        Assert.NotNull(stopped.Exception);
        Assert.Equal(starts, Native.CallsOf("bundle/startDownload").Count);
        Assert.Equal(starts + 1, Native.CallsOf("bundle/pauseDownload").Count);
    }

    [Fact]
    public void A_pack_that_the_store_fetched_by_itself_is_collected()
    {
        Native.Answer("bundle/isInstall", true);
        _report = new { state = 5, errorCode = 0 };
        Initialize(Config);

        // Nobody asked for the pack here: polling alone has to notice that it is installed and
        // move it.
        App.Advance(9);
        App.RunUntil(() => _completed.Count > 0, delta: 0);

        Assert.Empty(Native.CallsOf("bundle/startDownload"));
    }

    [Theory]
    [InlineData("{\"packageData")]
    [InlineData("""{"packageData":[{"packageIdent":"s100.story","bundleType":"on-demand"}]}""")]
    public void A_bad_list_switches_delivery_off(string config)
    {
        // One list is cut off and the other lacks the version. Either way the request gets a
        // transfer that has already failed, not an exception.
        var transfer = Start(config);

        Assert.True(transfer.IsDone);
        Assert.Equal(DL.ErrorType.OptionNotSupported, Assert.IsType<DL.DownloadErrorException>(transfer.Exception).ErrorType);
        Assert.False(GoogleAssetDelivery.Enabled);
    }

    private void Initialize(string config)
    {
        // The list has to be on disk first, because Initialize reads it.
        File.WriteAllText(Path.Combine(App.DataFolder, "google-asset-config.json"), config);
        GoogleAssetDelivery.Initialize();
    }

    private GoogleAssetDownloadInfo Start(string config = Config)
    {
        Initialize(config);
        return GoogleAssetDelivery.StartDownload(Id);
    }
}

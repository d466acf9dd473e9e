/*
 * Runs the whole app against a local content server, both inside one temporary folder. A test puts
 * versions on the server with Publish, then calls Start, which must come before App or Host is
 * used. A further Start replaces the app but keeps the server and, unless the test changes it, the
 * data folder, so installed files carry over. Downloads begin with Queue or Install and move on
 * only while the host is stepped, as Finish and Arrive do.
 */
using System.Text.Json.Nodes;
using JQV.Impl.Downloads;
using Orvu.Packer;
using Orvu.Tools;

namespace App.Main.Tests;

/// <summary>The whole app beside a real content server. A test publishes, starts the app, and may start it again.</summary>
public abstract class InstallTest : IDisposable
{
    protected const string Zoo = "zoo";

    /// <summary>
    /// The app's clock moves in steps while the server answers in real time, so ordinary limits
    /// could run out during a healthy download.
    /// </summary>
    private const float NoHurrySeconds = 100_000;

    private static readonly HttpClient Client = new();

    private AppRig? _app;

    protected InstallTest() =>
        (Server, DataFolder) = (ContentServer.Start(Path.Combine(Root, "served")), Path.Combine(Root, "data"));

    protected string Root { get; } = Directory.CreateTempSubdirectory("orvu-install-").FullName;

    protected ContentServer Server { get; }

    protected string DataFolder { get; set; }

    /// <summary>The app package, when it is not the sample one.</summary>
    protected string? Package { get; init; }

    /// <summary>That of the app at its next start.</summary>
    protected string ProjectCode { get; set; } = Publisher.DefaultProjectCode;

    protected HeadlessHost Host => App.Host;

    /// <summary>The archives that have been fetched, as "mirror1/code.zip".</summary>
    protected IEnumerable<string> Fetched => Server.Requests
        .Where(request => request.Method == "GET" && request.Path.EndsWith(".zip"))
        .Select(request => $"{request.Path.Split('/')[0]}/{Path.GetFileName(request.Path)}");

    private protected AppRig App => _app ?? throw new InvalidOperationException("The app has not been started.");

    public void Dispose()
    {
        _app?.Dispose();
        Server.Dispose();
        Directory.Delete(Root, recursive: true);
    }

    protected static string Local(string path) => Path.Combine(Paths.Persistent, path);

    protected static bool IsPlayable(string id) => SubAppMan.GetData(id).CheckPlayable(CheckAccuracy.High);

    protected static string? VersionOf(string id) => SubAppMan.GetData(id).VersionInfo?.Version;

    /// <summary>
    /// Null for an entry without an exception, and also for one that failed with another exception
    /// type.
    /// </summary>
    protected static DL.ErrorType? ErrorOf(IDownloadEntry entry) => (entry.Exception as DL.DownloadErrorException)?.ErrorType;

    protected static IDownloadEntry Queue(string id, SubAppDownloadMode mode = SubAppDownloadMode.Manual) =>
        SubAppSuperDownloadMan.Current.AddDownload(DownloadOptions.ForSubApp(id, downloadMode: mode));

    /// <summary>
    /// The text in more is pasted into the JSON before "entries", so unless empty it must end with
    /// a comma, as in "size": 1, for example. The change runs after the default subapp.json is
    /// added and so can replace it; it has to alter the sources in place, since nothing is
    /// returned.
    /// </summary>
    protected PackedSubApp Publish(string id = Zoo, string version = "3.0.0", Action<TestSubApp>? change = null, string more = "")
    {
        var sources = SamplePackage.Sources(Root, id).With("subapp.json", $$"""
            { "id": "{{id}}", "version": "{{version}}", {{more}} "entries": [{ "resKey": "{{SamplePackage.Home}}" }] }
            """);
        change?.Invoke(sources);
        return new Publisher(Server.Folder).Publish(sources.Sources);
    }

    /// <summary>Starts the app, in place of any that runs, as far as the home screen.</summary>
    protected void Start(bool online = true, bool fetchList = true)
    {
        _app?.Dispose();
        _app = new(ProjectCode, dataFolder: DataFolder);
        // The AppRig constructor has just set the sample package, so another one must be set after
        // it and before the app starts.
        Paths.Package = Package ?? Paths.Package;
        Device.Network = online ? NetworkReach.Local : NetworkReach.None;
        SubAppHosts.HotFix = SubAppHosts.Resources = Server.Url;
        App.Native.Serve(Relay);
        App.Start();
        Arrive("main");
        DL.defaultRequestTimeout = EngineWebRequestDownloadDetail.slowCheckTime = NoHurrySeconds;
        // Forgets the requests made on the way to the home screen, so that Fetched and the tests
        // see what is asked for from here on.
        Server.ClearRequests();
        if (!online || !fetchList)
            return;

        SubAppDataService.StartService();
        Host.RunUntil(() => SubAppDataService.Current.HasServerData);
    }

    protected void Play(string id)
    {
        Host.ClearLog();
        SubAppSystem.Launch(id);
        Arrive(id);
        Assert.Empty(Host.Failures);
    }

    protected IDownloadEntry Finish(IDownloadEntry entry)
    {
        Host.RunUntil(() => entry.IsDone);
        return entry;
    }

    protected void Install(string id = Zoo) => Install(DownloadOptions.ForSubApp(id));

    protected void Install(DownloadOptions request) =>
        Assert.Null(Finish(SubAppSuperDownloadMan.Current.AddDownload(request)).Exception);

    /// <summary>
    /// The id alone is not enough: the sub-app must have reached Running, with no scene session
    /// still open.
    /// </summary>
    protected void Arrive(string id) => Host.RunUntil(() =>
        SubAppSystem.CurrentSubApp is { State: SubApp.StateValue.Running } current && current.Id == id && !Scene.HasSession);

    /// <summary>
    /// Answers the app's calls to the native host from the local server. Only the path of the url
    /// is kept, so the host it names is not contacted: a path of /a/list with get_params {"v":1}
    /// becomes a/list?v=1 on the server.
    /// </summary>
    private LWJsonObject? Relay(RouteCall call)
    {
        var query = JsonNode.Parse(call["get_params"].AsString()!)!.AsObject().Select(pair => $"{pair.Key}={pair.Value}");
        var url = $"{Server.Url}{new Uri(call["url"].AsString()!).AbsolutePath[1..]}?{string.Join('&', query)}";
        using var response = Client.Send(new(HttpMethod.Get, url));
        using var body = new StreamReader(response.Content.ReadAsStream());
        // A refused request becomes a reply with status 0 rather than an exception inside the host
        // call.
        return LWJson.Deserialize(response.IsSuccessStatusCode ? body.ReadToEnd() : """{ "status": 0 }""");
    }
}

/*
 * Gives sub-app tests a headless device: engine services, a scripted native host, a packaged
 * archive and a persistent data folder. The constructor registers the services and puts a minimal
 * configuration and the "app-launch" sub-app into the package. A test adds to the package and
 * writes installed files first, then calls Start or StartWith, which writes the archive to disk
 * and initialises the registry from it. The remaining helpers build whole or damaged archives,
 * forward requests to a content server and read or write the data folder.
 */
using System.Text;
using Lumwick.Orvu.Assets;
using Orvu.Tools;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>A device with the standard services. A test fills its package and data folder, then starts the registry.</summary>
public abstract class SubAppTest : IDisposable
{
    private static readonly HttpClient Client = new();

    /// <summary>
    /// Holds the archive entries by full path until Start writes them. Packaging the same path
    /// again replaces the earlier content, so a test can override what the constructor put in.
    /// </summary>
    private readonly Dictionary<string, byte[]> _packaged = [];

    protected SubAppTest()
    {
        TestServices.UseEngineLog();
        // A test may call UseDevice again later to replace these defaults.
        UseDevice();
        TestServices.Register(nameof(Cheat), () => Cheat.SetCheatProvider(Stub.Of<Cheat.ICheatProvider>()));
        Bootstrapper.AddBootstrapper(nameof(FiDi), new JQV.Impl.Files.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Save), new JQV.Impl.Saving.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Cast), new JQV.Impl.Casting.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Scene), new JQV.Impl.Switching.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Request), new JQV.Impl.Requests.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(DL), new JQV.Impl.Downloads.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Res), new AssetKitBootstrapper());
        BuiltInResources.Store = new AssetFolder(Path.Combine(AppContext.BaseDirectory, "builtin"));

        // These must be in the package before Start; later additions to the dictionary do not
        // reach the written file.
        Package("zorv.cfg", "[app]\nproject_code=orvu\ncode_name=main");
        Package("app-launch", SubAppFolder());
    }

    protected HeadlessHost Host { get; } = new();

    protected ScriptedHost Native { get; } = new();

    /// <summary>
    /// Prefers the exception's message and falls back to the logged text when an entry has no
    /// exception.
    /// </summary>
    protected IEnumerable<string> Errors => Host.Failures.Select(entry => entry.Exception?.Message ?? entry.Message);

    public virtual void Dispose() => Host.Dispose();

    /// <summary>The files of the least sub-app that counts as installed.</summary>
    protected static Dictionary<string, string> SubAppFolder(string version = "3.0.0", string structure = "") => new()
    {
        ["app.struct.json"] = $$"""{ "resourceType": "normal" {{(structure == "" ? "" : ",")}} {{structure}} }""",
        ["app.version.json"] = $$"""{ "version": "{{version}}" }""",
        ["integrity.dat"] = """{ "default": "d" }""",
        ["catalog.json"] = "{}",
        ["entries.json"] = "[]",
        ["hotfix.dll.bytes"] = "code",
    };

    /// <summary>Steps frames without pausing between them, for a task whose work on the workers takes a moment at most.</summary>
    protected static void Drive(HeadlessHost host, Task task)
    {
        while (!task.IsCompleted)
            host.Step(1, 0);

        // The task is already complete here, so this does not block; it rethrows the task's own
        // exception rather than an AggregateException.
        task.GetAwaiter().GetResult();
    }

    protected static T Drive<T>(HeadlessHost host, Task<T> task)
    {
        // The cast picks the overload for a plain Task. Without it the call would bind to this
        // generic method and recurse without end.
        Drive(host, (Task)task);
        return task.GetAwaiter().GetResult();
    }

    protected static byte[] Zip(IEnumerable<KeyValuePair<string, byte[]>> files) =>
        Damage.Archive(files.Select(file => (file.Key, file.Value)));

    /// <summary>An archive of one sound entry and one, "big", whose packed bytes are damaged, so that unpacking fails part way.</summary>
    protected static byte[] DamagedZip(string name, byte[] content)
    {
        var archive = Zip([KeyValuePair.Create(name, content), KeyValuePair.Create("big", new byte[50_000])]);
        // The search takes the first "big" in the archive, which is the entry's name in its local
        // header as long as neither the name nor the stored bytes of the first entry contain that
        // text. Ten bytes after the name are skipped and the next 40 overwritten, so the first
        // entry still unpacks and the second fails.
        archive.AsSpan(archive.AsSpan().IndexOf("big"u8) + "big".Length + 10, 40).Fill(0xA5);
        return archive;
    }

    /// <summary>What a host does with a request to the maker's servers: it passes it on, here to the content server.</summary>
    protected static LWJsonObject? Forward(ContentServer server, RouteCall call)
    {
        // Keeps only the path and query of the requested address and drops the leading slash, so
        // "/a/b?c=1" is appended to the server's address as "a/b?c=1".
        var url = server.Url + new Uri(call["url"].AsString()!).PathAndQuery[1..];
        using var request = call.Route == "base/postRequest"
            ? new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(call["post_params"].AsString()!) }
            : new HttpRequestMessage(HttpMethod.Get, url + QueryOf(call["get_params"].AsString()));
        // Sends synchronously, because the route's answer has to be ready when this method
        // returns.
        using var response = Client.Send(request);
        return LWJson.Deserialize(new StreamReader(response.Content.ReadAsStream()).ReadToEnd());

        // Turns {"a":"1","b":"2"} into "?a=1&b=2"; text that yields no dictionary gives no query
        // at all.
        static string QueryOf(string? json) => LWJson.DeserializeSafeMode(json)?.AsDictionary() is { } parameters
            ? "?" + string.Join('&', parameters.Select(parameter => $"{parameter.Key}={parameter.Value.AsString()}"))
            : "";
    }

    /// <summary>
    /// Each call states the whole set again, so a value that is not named goes back to its default:
    /// UseDevice(network: ...) also sets English and a release build.
    /// </summary>
    protected static void UseDevice(
        string language = "en", Sys.NetworkInfoValue network = Sys.NetworkInfoValue.Local, bool debugBuild = false) =>
        TestServices.UseDeviceInfo(new
        {
            Language = language, LastLanguage = language, Region = "GB", NetworkInfo = network, HasFreeDiskSpace = true,
            IsDebugBuild = debugBuild,
        });

    protected static string Local(string path) => Path.Combine(Paths.Persistent, path);

    /// <summary>
    /// True for a file as well as for a folder, so tests can ask about a whole install folder.
    /// </summary>
    protected static bool Has(string path) => Path.Exists(Local(path));

    protected static string Read(string path) => File.ReadAllText(Local(path));

    protected static void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    protected static void Write(string path, byte[] content)
    {
        // WriteAllBytes does not create missing folders, so the parent is made first.
        Directory.CreateDirectory(Path.GetDirectoryName(Local(path))!);
        File.WriteAllBytes(Local(path), content);
    }

    protected static void Write(string folder, Dictionary<string, string> files)
    {
        foreach (var (name, text) in files)
            Write($"{folder}/{name}", text);
    }

    protected void Package(string path, string text) => Package(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Entries go below "assets/", where an Android package keeps its assets, so callers pass paths
    /// without that prefix.
    /// </summary>
    protected void Package(string path, byte[] content) => _packaged[$"assets/{path}"] = content;

    protected void Package(string folder, Dictionary<string, string> files)
    {
        foreach (var (name, text) in files)
            Package($"{folder}/{name}", text);
    }

    /// <summary>The text of an unpack mark that was written so many seconds ago.</summary>
    protected string Mark(int age = 0) => Host.Clock.GetLocalNow().AddSeconds(-age).ToString("s");

    /// <summary>
    /// Call this after the test has filled the package. The archive must be on disk before the
    /// loader opens it, and the loading service must be set before the registry initialises.
    /// </summary>
    protected void Start()
    {
        Paths.Package = Path.Combine(Host.DataFolder, "base.apk");
        File.WriteAllBytes(Paths.Package, Zip(_packaged));
        PackagedAssetsLoader.Initialize();
        SubAppMan.SetInstance(new AppMainSubAppFileLoadingService());
        Host.Run(SubAppMan.Initialize());
    }

    protected SubAppManagementData StartWith(Dictionary<string, string> farm)
    {
        // Written before Start so that the registry finds the sub-app as already installed when it
        // initialises.
        Write("subapp/farm", farm);
        Start();
        return SubAppMan.GetData("farm");
    }
}

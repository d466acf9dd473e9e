using System.IO.Compression;
using Lumwick.Orvu;
using Lumwick.Zorv;

namespace JQV.Tests;

/// <summary>
/// The real services over a scripted host, a real package and the built-in content, in a folder that survives restarts.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orvu-services-").FullName;

    protected ServicesFixture()
    {
        Pack(("zorv.cfg", "[app]\ncode_name = main\nsupported_languages = en,zh\n"));
        Start();
    }

    protected HeadlessHost Host { get; private set; } = null!;

    protected ScriptedHost Native { get; private set; } = null!;

    /// <summary>Built-in files that a test adds or replaces.</summary>
    protected Dictionary<string, string> Content { get; } = [];

    protected string DataFolder => Path.Combine(_folder, "data");

    protected IEnumerable<string> Messages => Host.Log.Select(line => line.Message);

    private string Package => Path.Combine(_folder, "base.apk");

    public virtual void Dispose()
    {
        Stop();
        Directory.Delete(_folder, recursive: true);
    }

    protected virtual HeadlessHost CreateHost() => new(DataFolder);

    protected virtual void Stop() => Host.Dispose();

    protected void Restart(Action? whileStopped = null)
    {
        Stop();
        whileStopped?.Invoke();
        Start();
    }

    protected void Repack(params (string Path, string Text)[] assets) => Restart(() =>
    {
        File.Delete(Path.Combine(Paths.Persistent, "_assets.cache"));
        Pack(assets);
    });

    protected void AddEmptyScenes(params string[] names)
    {
        foreach (var name in names)
            Content[$"Scenes/{name}.scene.json"] = """{ "nodes": [] }""";
    }

    private void Pack(params (string Path, string Text)[] assets)
    {
        using var zip = ZipFile.Open(Package, ZipArchiveMode.Update);
        foreach (var (path, text) in assets)
        {
            using var writer = new StreamWriter(zip.CreateEntry($"assets/{path}").Open());
            writer.Write(text);
        }
    }

    private void Start()
    {
        Host = CreateHost();
        Native = new ScriptedHost();
        Paths.Package = Package;
        UnionUtils.AppConfig = new AppConfig();
        PackagedAssetsLoader.Initialize();
        BuiltInResources.Store = new EditedContent(TestServices.UseBuiltInContent(), Content);

        Bootstrapper.AddBootstrapper(nameof(Log), new Impl.Logging.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Save), new Impl.Saving.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Cheat), new Impl.Cheats.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Cast), new Impl.Casting.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Scene), new Impl.Switching.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Aud), new Impl.Audio.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(TempData), new Impl.TemporaryData.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(FiDi), new Impl.Files.Bootstrapper());
        Bootstrapper.AddBootstrapper(nameof(Request), new Impl.Requests.Bootstrapper());
        TestServices.Register(nameof(Sys), () =>
        {
            Impl.Info.SubModuleInit.Execute();
            Impl.Misc.SubModuleInit.Execute();
            Impl.Perf.SubModuleInit.Execute();
        });
        TestServices.Register(nameof(Res), () =>
        {
            Res.SetManagerFactory(Stub.Of<Res.IResourceManagerFactory>(new { Create = Stub.Of<Res.IResourceManager>() }));
            Res.SetIndexerManager(Stub.Of<Res.IIndexerManager>());
        });
    }

    private sealed class EditedContent(string folder, Dictionary<string, string> edits) : AssetStore
    {
        public override bool Contains(string path) => edits.ContainsKey(path) || File.Exists(Path.Combine(folder, path));

        protected override byte[] ReadFile(string path) => edits.TryGetValue(path, out var text)
            ? System.Text.Encoding.UTF8.GetBytes(text)
            : File.ReadAllBytes(Path.Combine(folder, path));
    }
}

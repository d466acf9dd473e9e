using App.Main;
using JQV;
using Lumwick.Orvu.Product;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Packer;

namespace Orvu.Desktop.Tests;

/// <summary>The real app with the real home screen and embedded sub-apps, beside the desktop host.</summary>
internal sealed class DesktopApp : IDisposable
{
    private static readonly string Folder = Directory.CreateTempSubdirectory("orvu-desktop-").FullName;
    private static readonly Lazy<FileInfo> Package = new(() => Pack("farm", "pond"));

    private static int _packages;

    private readonly HeadlessHost _engine;

    static DesktopApp() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(Folder, recursive: true);

    /// <param name="package">Without one, a package that embeds two small sub-apps, "farm" and "pond".</param>
    public DesktopApp(HeadlessHost engine, string language = "en", Uri? server = null, FileInfo? package = null)
    {
        _engine = engine;
        NativeHost.Current = Host = new DesktopHost(new HostLocale(language), server);
        Host.StatusReceived += Statuses.Add;
        InstalledPackage.Use(package ?? Package.Value);
        Host.ShowSplash();
        AppBoot.Run();

        // Otherwise the home screen's requests for the list would run, and fail, in the middle of a test.
        engine.RunUntil(() => SubAppDataService.Current is not null);
        SubAppDataService.Current.Terminate();
        engine.RunUntil(() => Welcome.IsShown);
        engine.Advance(1);
        Log.GlobalEnabled = true;
    }

    public DesktopHost Host { get; }

    public List<string> Statuses { get; } = [];

    /// <summary>The one active component of that kind on a node of that name, beneath a root.</summary>
    public static T Find<T>(string root, string name)
        where T : Component => SceneNode.Find(root)!.GetComponentsBelow<T>().Single(found => found.Node.Name == name);

    public void Click(Component target)
    {
        InputFeed.MouseMove(target.Transform.position);
        InputFeed.MouseDown();
        InputFeed.MouseUp();
        _engine.Step(5);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Packs the real home screen and built-in resources with sub-apps, into a package of its own.</summary>
    /// <param name="embedded">Given the folder for their output and the packing options, packs the embedded sub-apps.</param>
    public static FileInfo Pack(Func<string, PackOptions, PackedSubApp[]> embedded)
    {
        var folder = Path.Combine(Folder, $"package-{Interlocked.Increment(ref _packages)}");
        var options = new PackOptions { BuiltInFolder = Path.Combine(Repository.Root, "content/builtin") };
        var path = Path.Combine(folder, BasePackage.FileName);
        new BasePackage
        {
            Main = SubAppPacker.Pack(Path.Combine(Repository.Root, "content/main"), Path.Combine(folder, "main"), options),
            Embedded = embedded(folder, options),
            BuiltInFolder = options.BuiltInFolder,
            FilesFolder = Path.Combine(Repository.Root, "content/package"),
        }.Write(path);
        return new FileInfo(path);
    }

    private static FileInfo Pack(params string[] ids) => Pack((folder, _) =>
    [
        .. ids.Select(id => new TestSubApp(folder, id)
            .With("code/Start.cs", $"""[SceneEntrance("{TestSubApp.EntryScene}")] public class Start : SScene;""")
            .Pack()),
    ]);
}

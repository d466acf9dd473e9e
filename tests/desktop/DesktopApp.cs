using App.Main;
using JQV;
using Lumwick.Orvu.Product;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Packer;
using Orvu.Testing;

namespace Orvu.Desktop.Tests;

/// <summary>The real app with the real home screen and two embedded sub-apps, beside the desktop host.</summary>
internal sealed class DesktopApp : IDisposable
{
    private static readonly string Folder = Directory.CreateTempSubdirectory("orvu-desktop-").FullName;
    private static readonly Lazy<FileInfo> Package = new(Pack);

    private readonly HeadlessHost _engine;

    static DesktopApp() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(Folder, recursive: true);

    public DesktopApp(HeadlessHost engine, string language = "en", Uri? server = null)
    {
        _engine = engine;
        NativeHost.Current = Host = new DesktopHost(new HostLocale(language), server);
        Host.StatusReceived += Statuses.Add;
        InstalledPackage.Use(Package.Value);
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

    private static FileInfo Pack()
    {
        var builtIns = Path.Combine(Repository.Root, "content/builtin");
        var path = Path.Combine(Folder, BasePackage.FileName);
        new BasePackage
        {
            Main = SubAppPacker.Pack(
                Path.Combine(Repository.Root, "content/main"), Path.Combine(Folder, "main"), new() { BuiltInFolder = builtIns }),
            Embedded = [SubApp("farm"), SubApp("pond")],
            BuiltInFolder = builtIns,
            FilesFolder = Path.Combine(Repository.Root, "content/package"),
        }.Write(path);
        return new FileInfo(path);

        static PackedSubApp SubApp(string id) => new TestSubApp(Folder, id)
            .With("code/Start.cs", $"""[SceneEntrance("{TestSubApp.EntryScene}")] public class Start : SScene;""")
            .Pack();
    }
}

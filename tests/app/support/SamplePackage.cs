using App.Main.UEToolkit;
using Orvu.Packer;

namespace App.Main.Tests;

/// <summary>Packages of the real built-in resources and three small compiled sub-apps, made once for a run.</summary>
internal static class SamplePackage
{
    public const string Home = TestSubApp.EntryScene;
    public const string Barn = "barn.scene.json";

    private const string Scripts = $$"""
        using ScriptRuntime.Kelpmoor;

        [SceneEntrance("{{Home}}")]
        public class HomeScene : SScene;

        [SceneEntrance("{{Barn}}")]
        public class BarnScene : SScene;
        """;

    private static readonly string Root = Directory.CreateTempSubdirectory("orvu-app-").FullName;
    private static readonly string BuiltIns = Path.Combine(AppContext.BaseDirectory, "builtin");
    private static readonly Lazy<PackedSubApp[]> SubApps = new(PackSubApps);

    static SamplePackage() => AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(Root, recursive: true);

    public static string For(string projectCode)
    {
        var folder = Path.Combine(Root, "projects", projectCode);
        var package = Path.Combine(folder, BasePackage.FileName);
        if (File.Exists(package))
            return package;

        new BasePackage
        {
            Main = SubApps.Value[0], Embedded = SubApps.Value[1..], BuiltInFolder = BuiltIns, FilesFolder = Configured(folder, projectCode),
        }.Write(package);
        return package;
    }

    /// <summary>A package in that folder whose main sub-app is the real home screen.</summary>
    public static string WithRealHome(string folder)
    {
        var home = SubAppPacker.Pack(Path.Combine(AppContext.BaseDirectory, "home"), Path.Combine(folder, "home"), new() { BuiltInFolder = BuiltIns });
        var package = Path.Combine(folder, BasePackage.FileName);
        new BasePackage { Main = home, BuiltInFolder = BuiltIns, FilesFolder = Configured(folder, "orvu") }.Write(package);
        return package;
    }

    /// <summary>Two empty scenes and their scripts.</summary>
    public static TestSubApp Sources(string root, string id) =>
        new TestSubApp(root, id).With("code/Scenes.cs", Scripts).With(Barn, """{ "nodes": [] }""");

    /// <summary>The folder of the packaged files, with the configuration that names the project.</summary>
    private static string Configured(string folder, string projectCode)
    {
        var files = Directory.CreateDirectory(Path.Combine(folder, "files")).FullName;
        File.WriteAllText(Path.Combine(files, "zorv.cfg"), $"""
            [app]
            project_code={projectCode}
            code_name=main
            supported_languages=en,zh
            """);
        return files;
    }

    private static PackedSubApp[] PackSubApps() =>
    [
        Sources("main").With("daemon/Resident.cs", "public class Resident;").Pack(),
        Sources("farm")
            .With("sa-libs.json", """[{ "guid": "1", "name": "moo" }]""")
            .Pack(),
        Sources(UE.SUBAPP_ID).Pack(),
    ];

    private static TestSubApp Sources(string id) => Sources(Root, id);
}

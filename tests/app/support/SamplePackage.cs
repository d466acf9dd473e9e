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

    /// <summary>
    /// The farm's keyframe animations. The wave's alpha runs linearly from 0 to 23, so that a probe hears each frame's number;
    /// its second "@hit" is ignored. The last two have frame rates that a player refuses.
    /// </summary>
    private const string FarmAnimations = """
        [{ "guid": "1", "name": "moo" },
         { "guid": "2", "name": "wave", "length": 1, "frameRate": 24,
           "varList": [{ "key": "@hit", "value": 2 }, { "key": "@land", "value": 3 }, { "key": "@hit", "value": 9 }],
           "frames": [{ "propName": "Alpha", "Items": [
             { "frameIndex": 0, "rawValue": "0", "curveHandleRight": { "x": 0.33333334, "y": 0.33333334 } },
             { "frameIndex": 23, "rawValue": "23", "curveHandleLeft": { "x": -0.33333334, "y": -0.33333334 } }] }] },
         { "guid": "3", "name": "still", "frameRate": 0 },
         { "guid": "4", "name": "backward", "frameRate": -24 }]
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
            .With("sa-libs.json", FarmAnimations)
            .Pack(),
        Sources(UE.SUBAPP_ID).Pack(),
    ];

    private static TestSubApp Sources(string id) => Sources(Root, id);
}

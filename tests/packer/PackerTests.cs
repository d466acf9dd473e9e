/*
 * Packs small sub-apps from a temporary folder and checks the files and part keys that come out,
 * when a pack is skipped, what a failure says, and whether the packed result loads in a headless
 * host. The constructor prepares _farm with a component, a drawing and an entry scene; tests then
 * add or replace sources through With and call Pack. With writes to disk at once and returns the
 * same object, so changes add up within a test. xUnit creates a new instance per test, which gives
 * each its own root folder until Dispose deletes it.
 */
using System.Runtime.Loader;
using System.Text.Json;
using Lumwick.Zorv;

namespace Orvu.Packer.Tests;

public sealed class PackerTests : IDisposable
{
    /// <summary>
    /// OnBeforeStore derives baked from rings, and OnCreated only copies baked to the node's name.
    /// A loaded node named "!!!" therefore shows that the value was computed while packing rings =
    /// 3 and then stored, because nothing computes it at load time.
    /// </summary>
    private const string Bell = """
        public sealed class Bell : SceneBehaviour, IBeforeStore, IValidated
        {
            public int rings;
            public string baked = "";
            public Sprite? picture;

            public void OnValidate() => ArgumentOutOfRangeException.ThrowIfNegative(rings);

            public void OnBeforeStore() => baked = new string('!', rings);

            protected override void OnCreated() => Node.Name = baked;
        }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("orvu-packer-").FullName;
    /// <summary>
    /// Its sources lie in sources/farm and its output in packed/farm, both below _root, so one
    /// recursive delete removes them.
    /// </summary>
    private readonly TestSubApp _farm;

    public PackerTests() => _farm = Farm(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Sources_become_the_folder_and_the_parts_of_an_installed_sub_app()
    {
        // Each added file takes a different route through the packer. For example,
        // languages/zht/segments/pond/static/quack.bin stays a file of its own under res#lang_zh
        // with part key zht[s$pond], while languages/zht/hello.txt has no line of its own below
        // and only a zht.bundle appears for that language.
        var packed = _farm
            .With("daemon/Daemon.cs", "internal sealed class Curtain;")
            .With("launchOptions.json", """{ "jitFlags": 1, /* a comment */ }""")
            .With("video/intro.mp4", "film")
            .With("languages/en/video/intro.mp4", "film")
            .With("languages/zht/hello.txt", "你好")
            .With("languages/zht/segments/pond/static/quack.bin", "嘎")
            .With("languages/en/segments/pond/quack.txt", "quack")
            .Pack();

        // The comparison is by position, so it pins the order of the files as well as their names.
        // A line that ends in a space belongs to a file with an empty part key, such as
        // integrity.dat.
        Assert.Equal(
            [
                "app.struct.json ", "app.version.json code", "AssetBundles default", "catalog.json default", "daemon.dll.bytes code",
                "entries.json code", "hotfix.dll.bytes code", "integrity.dat ", "launchOptions.json code",
                "res#lang_zh/segments/zht_pond/zht_static/quack.bin zht[s$pond]", "res#lang_zh/zht.bundle zht",
                "res/default.bundle default", "res/segments/en_pond/en.bundle en[s$pond]", "res/video/en/intro.mp4 en",
                "segments/pond/pond.seg.catalog.json default[s$pond]", "video/default/intro.mp4 default",
            ],
            packed.Files.Select(file => $"{file.Path} {file.PartKey}"));
        // The comment and the spaces of the source are gone, so the file is written anew from
        // parsed JSON and not copied.
        Assert.Equal("""{"jitFlags":1}""", Read("launchOptions.json"));
        Assert.Equal("""{"version":"3.0.0","revision":"0"}""", Read("app.version.json"));
        Assert.Equal("""[{"label":"Home","resKey":"home.scene.json"}]""", Read("entries.json"));

        var structure = JsonElement.Parse(Read("app.struct.json"));
        Assert.Equal("""["en","zht"]""", structure.GetProperty("languages").GetRawText());
        // The segment pond has files under en and zht, and its number has two bits set: 8 + 524288
        // = 524296.
        Assert.Equal((1 << 3) | (1 << 19), structure.GetProperty("langSegmentMap").GetProperty("pond").GetInt32());
        // The expected hash is computed from the packed archive itself, so this holds when the
        // content changes. The key is the part key led by "x4_".
        Assert.Equal(
            PackedSubApp.HashOf(packed.Archive("en[s$pond]")),
            structure.GetProperty("presetFileHashes").GetProperty("x4_en[s$pond]").GetString());
    }

    [Fact]
    public void The_same_sources_give_the_same_bytes_and_only_a_change_is_packed_again()
    {
        var first = _farm.Pack();
        // The same sources under another root must give equal bytes, which fails as soon as an
        // absolute path or a time gets into the output.
        var elsewhere = Farm(Path.Combine(_root, "elsewhere")).Pack();
        Assert.Equal(first.Files.Select(file => file.Bytes), elsewhere.Files.Select(file => file.Bytes));

        // Nothing has changed, so nothing is written, yet the result must still be able to give
        // the archives of the earlier pack.
        var skipped = _farm.Pack();
        Assert.False(skipped.WasWritten);
        Assert.Equal(first.Archive("default"), skipped.Archive("default"));

        // The sources are unchanged here. Only the output differs, so the check before skipping
        // has to cover the output folder too.
        File.WriteAllText(Path.Combine(_farm.Output, "catalog.json"), "meddled");
        Assert.True(_farm.Pack().WasWritten);
        Assert.True(_farm.With("note.txt", "new").Pack().WasWritten);
    }

    /// <summary>
    /// Each case gives a source path, its text and a piece of the expected message. Several are
    /// near misses: "Bel" for Bell, "ring" for rings. In code/Bad.cs the place (1,13) is the column
    /// where Missing starts in "class Bad : Missing;".
    /// </summary>
    [Theory]
    [InlineData("x.template.json", """{ "components": [{ "$type": "Bel" }] }""", "x.template.json: components[Bel].$type")]
    [InlineData("x.template.json", """{ "components": [{ "$type": "Bell", "ring": 1 }] }""", "components[Bell].ring: ")]
    [InlineData("x.template.json", """{ "components": [{ "$type": "Bell", "picture": "no.svg" }] }""", "components[Bell].picture: ")]
    [InlineData("x.template.json", """{ "components": [{ "$type": "Bell", "rings": -1 }] }""", "components[Bell]: Bell: rings")]
    [InlineData("x.scene.json", """{ "nodes": [{ "template": "segments/pond/duck.template.json" }] }""", "may not be installed")]
    [InlineData("x.svg", "<svg", "x.svg: ")]
    [InlineData("x.png", "no picture", "x.png: ")]
    [InlineData("x.ogg", "no sound", "x.ogg: ")]
    [InlineData("code/Bad.cs", "class Bad : Missing;", "code/Bad.cs(1,13): error CS0246")]
    [InlineData("launchOptions.json", "{", "launchOptions.json: line 1")]
    [InlineData("languages/xx/a.txt", "", "\"xx\" is none of")]
    [InlineData("segments/Pond/a.txt", "", "lower-case")]
    [InlineData("segments/main/a.txt", "", "the main catalog")]
    [InlineData(@"notes\a.txt", "", @"notes\a.txt: An archive cannot hold this name")]
    [InlineData("subapp.json", """{ "id": "farm", "version": "3.0", "entries": [] }""", "version: A sub-app below version 3.0.0")]
    [InlineData("subapp.json", """{ "id": "../x", "version": "3.0.0", "entries": [] }""", "subapp.json: id: ")]
    [InlineData("subapp.json", """{ "id": "farm", "version": "3.0.0", "entries": [{ "resKey": "x" }] }""", "entries[0].resKey: ")]
    public void A_fault_is_named_with_its_place_and_leaves_the_earlier_output(string path, string text, string problem)
    {
        // The first pack must succeed to leave output to compare with. It also makes
        // duck.template.json exist, so the scene that refers to it is refused because of its
        // segment and not because the file is missing.
        var earlier = _farm.With("segments/pond/duck.template.json", "{}").Pack();

        var message = Assert.Throws<PackException>(() => _farm.With(path, text).Pack()).Message;
        Assert.Contains(problem, message);
        Assert.StartsWith($"{_farm.Sources}: ", message);
        // Files are read back from disk, so a pack that fails halfway through replacing the output
        // is caught.
        Assert.All(earlier.Files, file => Assert.Equal(file.Bytes, File.ReadAllBytes(Path.Combine(_farm.Output, file.Path))));
        // A pack that throws must not leave the engine running in the test process.
        Assert.False(Engine.IsRunning);
    }

    [Fact]
    public void A_problem_in_a_published_sub_app_is_led_by_its_folder_once()
    {
        var publisher = new Publisher(Path.Combine(_root, "served"));
        var message = Assert.Throws<PackException>(() => publisher.Publish(_farm.With("subapp.json", "{").Sources)).Message;

        Assert.StartsWith($"{_farm.Sources}: subapp.json: line 1", message);
        // Equal first and last positions mean that the folder occurs once. Both would also be
        // equal at -1, which the check above rules out.
        Assert.Equal(message.IndexOf(_farm.Sources, StringComparison.Ordinal), message.LastIndexOf(_farm.Sources, StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_of_other_files_is_never_replaced()
    {
        // The output folder is made by hand, so it holds a file that no pack has written. The
        // second refusal is for output placed inside the sources.
        Directory.CreateDirectory(_farm.Output);
        File.WriteAllText(Path.Combine(_farm.Output, "diary.txt"), "precious");

        Assert.Throws<PackException>(() => _farm.Pack());
        Assert.Throws<PackException>(() => SubAppPacker.Pack(_farm.Sources, Path.Combine(_farm.Sources, "out")));
        Assert.Equal("precious", Read("diary.txt"));
    }

    [Fact]
    public void A_packed_scene_runs_the_compiled_code_with_what_was_stored()
    {
        using var host = new HeadlessHost();
        TestServices.UseEngineLog();
        _farm.Pack();
        // A collectible context can be unloaded, so the compiled Bell need not stay in the process
        // for good.
        var code = new AssemblyLoadContext("farm", isCollectible: true);
        // The assembly has to be loaded before the scene, which names its class through "$type".
        // Reading it from memory keeps the packed file unlocked.
        code.LoadFromStream(new MemoryStream(File.ReadAllBytes(Path.Combine(_farm.Output, "hotfix.dll.bytes"))));

        _farm.Mount(host).LoadScene(TestSubApp.EntryScene);
        // Unload only starts the process: the assembly stays until nothing refers to it, so the
        // scene below remains usable.
        code.Unload();

        Assert.Equal("!!!", Assert.Single(Scenes.Active.Roots).Name);
        Assert.Empty(host.Failures);
    }

    [Fact]
    public void The_package_serves_built_in_resources_and_embedded_sub_apps()
    {
        // This one only supplies a folder of files and is not packed itself. The main sub-app
        // refers to its star.svg as builtin:Icons/star, without the extension, and so needs the
        // folder in its pack options.
        var builtIns = new TestSubApp(_root, "builtin").With("Icons/star.svg", TestSubApp.Square("#00ff00"));
        var main = new TestSubApp(_root, "main").With("star.asset.json", """{ "$type": "Sprite", "Texture": "builtin:Icons/star" }""");
        var package = new BasePackage
        {
            Main = main.Pack(TestSubApp.WithoutCode with { BuiltInFolder = builtIns.Sources }),
            Embedded = [_farm.Pack()],
            BuiltInFolder = builtIns.Sources,
            FilesFolder = new TestSubApp(_root, "files").With("zorv.cfg", "[app]\ncode_name=main").Sources,
        };
        var path = Path.Combine(_root, BasePackage.FileName);

        // Tuple items are evaluated from left to right: the first call writes the package, and the
        // second finds it up to date and returns false.
        Assert.Equal((true, false), (package.Write(path), package.Write(path)));

        using var host = new HeadlessHost();
        // Initialize takes no path, so the package is set before it is called.
        Paths.Package = path;
        BuiltInResources.Store = PackagedBuiltIns.Open(path);
        PackagedAssetsLoader.Initialize();
        Assert.Equal(new Color(0, 1, 0), BuiltInResources.Load<Texture2D>("Icons/star")!.GetPixel(0, 0));
        Assert.Equal("main", ZorvCfg.App["code_name"]);
        // The main sub-app is found under app-launch, an embedded one under subapp and its id.
        Assert.True(PackagedAssetsLoader.FileExists("app-launch/catalog.json"));
        Assert.Equal(Read("entries.json"), PackagedAssetsLoader.ReadAllText("subapp/farm/entries.json"));
    }

    /// <summary>
    /// Static, so that a test can build the same sources again under another root.
    /// </summary>
    private static TestSubApp Farm(string root) => new TestSubApp(root)
        .With("code/Bell.cs", Bell)
        .With("bell.svg", TestSubApp.Square("gold"))
        .With(TestSubApp.EntryScene, """{ "nodes": [{ "components": [{ "$type": "Bell", "rings": 3, "picture": "bell.svg" }] }] }""");

    /// <summary>
    /// Reads from the output of _farm, whichever sub-app a test packed last.
    /// </summary>
    private string Read(string path) => File.ReadAllText(Path.Combine(_farm.Output, path));
}

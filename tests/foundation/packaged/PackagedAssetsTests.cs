using System.IO.Compression;
using Lumwick.Orvu;

namespace Lumwick.Zorv.Tests;

public sealed class PackagedAssetsTests : IDisposable
{
    private const string Copied = "subapp/a.json";

    private static readonly string LargeText = string.Join(',', Enumerable.Range(0, 100_000));

    private readonly string _folder = Directory.CreateTempSubdirectory("orvu-package-").FullName;
    private HeadlessHost? _host;

    public PackagedAssetsTests() => Pack(
        "base.apk",
        ("zorv.cfg", "[app]\nproject_code = x\nfast=TRUE\n"),
        ("subapp/", ""),
        (Copied, "old"),
        ("subapp/a/x#1", LargeText),
        ("subapp/a/b/y.json", "one\ntwo"),
        ("subapp/c/d/z", ""),
        ("other/x.txt", ""));

    private string IndexPath => Path.Combine(_folder, "data", "files", "_assets.cache");

    public void Dispose()
    {
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_first_start_reads_the_configuration_and_stores_the_index()
    {
        Start();

        Assert.True(ZorvCfg.App.IsStandaloneApp() && ZorvCfg.App.GetBool("fast"));
        Assert.Null(ZorvCfg.App.SubAppCodeName());
        Assert.StartsWith(
            $$"""{"version":"1","language":"English","dataPath":"{{_folder}}","lastPackTime":7,"zipPaths":["base.apk"],"""
            + "\"entryInfos\":"
            + """[{"fullName":"/subapp/a.json","zipIndex":0,"entryIndex":2,"size":3},""",
            File.ReadAllText(IndexPath));
    }

    [Fact]
    public void A_second_start_scans_nothing_and_keeps_the_copies()
    {
        Start();
        var copy = Copy(Copied).TargetFilePath;
        Stop();
        File.WriteAllText(Path.Combine(_folder, "base.apk"), "A scan would fail on this.");

        Start();

        Assert.True(PackagedAssetsLoader.FileExists(Copied));
        Assert.Equal("old", File.ReadAllText(copy));
    }

    [Theory]
    [InlineData("2", 7, "English")]
    [InlineData("1", 8, "English")]
    [InlineData("1", 7, "French")]
    public void A_new_package_rebuilds_the_index_and_drops_the_copies(string version, long packTime, string language)
    {
        Start();
        var copy = Copy(Copied).TargetFilePath;
        Stop();
        Pack("base.apk", (Copied, "new"));

        Start(version, packTime, language);

        Assert.Equal("new", PackagedAssetsLoader.ReadAllText(Copied));
        Assert.False(File.Exists(copy));
        Assert.Null(ZorvCfg.App.ProjectCode());
    }

    [Theory]
    [InlineData("{\"version\":")]
    [InlineData("""{"version":"1","language":"English","dataPath":"FOLDER","lastPackTime":7,"entryInfos":[{"zipIndex":3}]}""")]
    public void A_damaged_index_is_rebuilt(string content)
    {
        LWFileUtil.WriteAllText(IndexPath, content.Replace("FOLDER", _folder));

        Start();

        Assert.Equal("old", PackagedAssetsLoader.ReadAllText(Copied));
    }

    [Fact]
    public void Further_packages_join_the_index_but_may_not_repeat_a_path()
    {
        Pack("split.apk", ("subapp/A.JSON", ""));
        Assert.StartsWith("Paths duplicate! /subapp/A.JSON, ", Assert.Throws<InvalidOperationException>(() => Start()).Message);

        Pack("split.apk", ("lwu/extra", "more"));
        PackagedAssetsLoader.Initialize();
        Assert.Equal(new($"jar:file://{_folder}/split.apk!/assets/lwu/extra", 4),
            PackagedAssetsLoader.GetInfoOrThrow("lwu/extra"));
        Assert.Equal(Paths.Package, PackagedAssetsLoader.Root);
    }

    [Fact]
    public void A_packaged_bundle_opens_unless_its_checksum_is_another()
    {
        var bytes = BundleFile.Write("farm", [], new Dictionary<string, byte[]>());
        using (var archive = ZipFile.Open(Path.Combine(_folder, "base.apk"), ZipArchiveMode.Update))
        using (var entry = archive.CreateEntry("assets/subapp/farm").Open())
            entry.Write(bytes);

        var host = Start();
        var request = PackagedAssetsLoader.LoadAssetBundleAsync("subapp/farm", CRC32.GetCRC32(bytes));
        host.Step();

        Assert.Equal((true, "farm"), (request.IsDone, request.GetAssetBundle()?.Name));
        Assert.Equal("farm", PackagedAssetsLoader.LoadAssetBundle("subapp/farm").Name);
        Assert.Throws<InvalidDataException>(() => PackagedAssetsLoader.LoadAssetBundle("subapp/farm", crc: 1));
        Assert.Throws<FileNotFoundException>(() => PackagedAssetsLoader.LoadAssetBundleAsync("subapp/barn"));
    }

    [Fact]
    public void Queries_treat_the_index_as_a_file_system()
    {
        const SearchOption all = SearchOption.AllDirectories;
        Start();

        Assert.All(
            [@"subapp\a.json", "./subapp//A.JSON", "\"/subapp/x/../a.json\""],
            path => Assert.True(PackagedAssetsLoader.FileExists(path)));
        Assert.False(PackagedAssetsLoader.FileExists("other/x.txt") || PackagedAssetsLoader.DirectoryExists("SUBAPP"));
        Assert.Equal(["one", "two"], PackagedAssetsLoader.ReadAllLines("subapp/a/b/y.json"));
        Assert.Equal([Copied], PackagedAssetsLoader.GetFiles("subapp//"));
        Assert.Equal([Copied, "subapp/a/b/y.json"], PackagedAssetsLoader.GetFiles("/", "*.JSON", all));
        Assert.Equal(["subapp/a/"], PackagedAssetsLoader.GetDirectories("subapp"));
        Assert.Equal(["subapp/a/b/", "subapp/a/", "subapp/c/d/"], PackagedAssetsLoader.GetDirectories("subapp", null, all));
        Assert.Throws<DirectoryNotFoundException>(() => PackagedAssetsLoader.GetFiles(Copied));
        Assert.EndsWith("(before 7)", Assert.Throws<IOException>(() => PackagedAssetsLoader.OpenRead("a/../../x")).Message);
    }

    [Fact]
    public void Workers_can_read_one_package_side_by_side()
    {
        Start();

        Parallel.For(0, 32, _ => Assert.Equal(LargeText, PackagedAssetsLoader.ReadAllText("subapp/a/x#1")));
    }

    [Fact]
    public void A_file_is_copied_once_and_opens_both_at_once_and_frame_by_frame()
    {
        var host = Start();
        using var stepped = new FinalStreamingAssetsLoader("subapp/a/x#1");
        using var forced = new FinalStreamingAssetsLoader("subapp/a/x#1");
        stepped.BeginRead();
        forced.BeginRead();

        forced.ForceCompleteSync();
        host.RunUntil(() => stepped.IsDone);

        Assert.Equal((LargeText, LargeText), (TextOf(forced), TextOf(stepped)));
        Assert.Equal([forced.TargetFilePath], Directory.GetFiles(Paths.Temporary, "*", SearchOption.AllDirectories));
        File.WriteAllText(forced.TargetFilePath, "kept");
        Assert.Equal("kept", File.ReadAllText(Copy("subapp/a/x#1").TargetFilePath));
        Assert.Empty(host.Failures);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_zip_reader_makes_the_copy_when_the_web_request_fails(bool forced)
    {
        var host = Start();
        File.Delete(Paths.Package);
        using var loader = new FinalStreamingAssetsLoader(Copied);

        loader.BeginRead();
        if (forced)
            loader.ForceCompleteSync();

        host.RunUntil(() => loader.IsDone);
        Assert.Equal("old", TextOf(loader));
        Assert.StartsWith("无法使用EWR拷贝StreamingAssets:", Assert.Single(host.Failures).Message);
    }

    [Fact]
    public void A_loader_that_cannot_copy_still_ends()
    {
        var host = Start();
        using var cancelled = new FinalStreamingAssetsLoader(Copied);
        Assert.Throws<InvalidOperationException>(cancelled.ForceCompleteSync);

        cancelled.BeginCache(new CancellationToken(canceled: true));
        host.RunUntil(() => cancelled.IsDone);

        Assert.IsAssignableFrom<OperationCanceledException>(cancelled.Exception);
        Assert.IsType<FileNotFoundException>(Copy("other/x.txt").Exception);
        Assert.Empty(Directory.GetFiles(Paths.Temporary, "*", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(@"subapp\a/b.png", @"/cachefiles/__fsal/_/subapp/a/b\.png$")]
    [InlineData("jar:file:///base.apk!/assets/b.png", @"/cachefiles/__fsal__/objects/(..)/\1[0-9a-f]{38}\.png$")]
    [InlineData(@"\subapp\a", "/cachefiles/__fsal__/objects/")]
    public void Every_path_has_its_copy_inside_the_cache(string path, string pattern)
    {
        Start();

        Assert.Matches(pattern, FinalStreamingAssetsLoader.GetCachePath(path));
    }

    private static string TextOf(FinalStreamingAssetsLoader loader)
    {
        using var reader = new StreamReader(loader.LoadedStream!);
        return reader.ReadToEnd();
    }

    private static FinalStreamingAssetsLoader Copy(string path)
    {
        var loader = new FinalStreamingAssetsLoader(path);
        loader.BeginCache();
        loader.ForceCompleteSync();
        return loader;
    }

    private HeadlessHost Start(string version = "1", long packTime = 7, string language = "English")
    {
        _host = new HeadlessHost(Path.Combine(_folder, "data"));
        Paths.Package = Path.Combine(_folder, "base.apk");
        Device.SystemLanguage = language;
        UnionUtils.AppConfig = new() { versionName = version, lastPackTime = packTime };
        PackagedAssetsLoader.Initialize();
        return _host;
    }

    private void Stop() => _host!.Dispose();

    private void Pack(string package, params (string Name, string Text)[] assets)
    {
        using var archive = new ZipArchive(File.Create(Path.Combine(_folder, package)), ZipArchiveMode.Create);
        foreach (var (name, text) in assets)
        {
            using var writer = new StreamWriter(archive.CreateEntry($"assets/{name}").Open());
            writer.Write(text);
        }
    }
}

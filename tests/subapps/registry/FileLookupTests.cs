/*
 * Checks how a sub-app's data object finds a file by relative or absolute path, and which copy it
 * picks: the downloaded one, the cached one or the packaged one. Package and Write lay out files
 * on the two sides, and Start or StartWith then brings up SubAppMan on top of them. Host drives
 * the asynchronous work by hand, so a test can look at a half-finished wait. The assertions
 * compare what a call returns with what it leaves on disk. SlowStep takes the place of a real
 * loading step where the test has to choose the moment of its end.
 */
namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class FileLookupTests : SubAppTest
{
    [Fact]
    public void A_packaged_file_is_copied_out_once_and_a_downloaded_one_goes_first()
    {
        Package("app-launch/res/a", "packaged");
        Start();
        var main = SubAppMan.DefaultSubAppData;
        // Nothing has been copied yet, so the lookup can only give the path inside the package.
        var packagedPath = main.GetExistingFilePath("res/a")!;
        Assert.StartsWith("jar:", packagedPath);

        // Two requests run at the same time, one by relative name and one by the packaged path,
        // and both must end at the same cached file.
        var copies = Host.Run(
            Task.WhenAll(main.GetBetterPerfFilePathAsync("res/a"), main.GetBetterPerfFilePathAsync(packagedPath)));
        Assert.All(copies, path => Assert.Equal(Local("app-launch/_cached/res/a"), path));
        // Single also fails on a second or half-written file left beside the copy.
        Assert.Equal("packaged", File.ReadAllText(Assert.Single(Directory.GetFiles(Local("app-launch/_cached/res")))));

        // The cached copy is still there, so reading "downloaded" shows that the local folder is
        // searched before _cached.
        Write("app-launch/res/a", "downloaded");
        Assert.Equal("downloaded"u8, Host.Run(main.ReadAllBytesAsync("res/a")));
        Assert.Throws<FileNotFoundException>(() => main.OpenRead("res/b"));
    }

    [Fact]
    public void A_wait_for_a_file_goes_on_when_it_is_there_and_a_cancelled_one_closes_what_comes()
    {
        Start();
        var step = new SlowStep();
        var wait = new AppMainFileStreamLoader(step).WaitAsync(default);
        Host.Step(3);
        Assert.False(wait.IsCompleted);

        var stream = new MemoryStream();
        // End raises OnComplete, and the wait completes inside that call, with no further host
        // step.
        step.End(stream);
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(stream.CanRead);

        using var cancel = new CancellationTokenSource();
        var late = new SlowStep();
        var cancelled = new AppMainFileStreamLoader(late).WaitAsync(cancel.Token);
        cancel.Cancel();
        Host.Step();
        Assert.True(cancelled.IsCanceled);

        // The waiter has gone, so nobody else can close a stream that comes this late. A disposed
        // MemoryStream reports CanRead as false.
        late.End(stream = new MemoryStream());
        Assert.False(stream.CanRead);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_packaged_file_is_read_into_memory_by_option_or_when_it_cannot_be_copied(bool byOption)
    {
        Package("app-launch/res/a", "packaged");
        Start();
        SubAppMan.Options.loadToMemNoCopy = byOption;
        // A file at the place of the cache's res folder makes creating that folder fail, so the
        // copy fails and the read has to fall back to memory.
        if (!byOption)
            Write("app-launch/_cached/res", "a file where the folder should be");

        Assert.Equal("packaged"u8, SubAppMan.DefaultSubAppData.ReadAllBytes("res/a"));
        Assert.False(Has("app-launch/_cached/res/a"));
    }

    [Fact]
    public void A_partial_sub_app_that_left_the_package_becomes_an_ordinary_one()
    {
        // The folder calls itself partial, but no package backs it. The start rewrites the type to
        // "normal", and the file in _cached no longer counts as one of its files.
        var farm = StartWith(
            new(SubAppFolder()) { ["app.struct.json"] = """{ "resourceType": "partial" }""", ["_cached/a"] = "x" });

        Assert.Contains("\"normal\"", Read("subapp/farm/app.struct.json"));
        Assert.Equal((true, false), (farm.Exists, farm.FileExists("a")));
    }

    [Fact]
    public void No_path_reaches_outside_the_folder()
    {
        // The name farm2 begins with farm, so a check that merely compares the start of the path
        // strings would let the neighbour through.
        Write("subapp/farm2", SubAppFolder());
        var farm = StartWith(new(SubAppFolder()) { ["res/a"] = "x" });
        var neighbour = Local("subapp/farm2/catalog.json");

        // An absolute path outside the sub-app's folder comes back unchanged; the refusal comes
        // later, when the file is opened.
        Assert.Equal(neighbour, farm.ConvertFromAbsPath(neighbour));
        // Dots are allowed as long as the path ends inside: res/../res/a is just res/a.
        Assert.All(["res/../res/a", $"{farm.WritableFolder}/res/a"], path => Assert.True(farm.FileExists(path)));
        // In the last case, taking the folder off the front leaves an absolute path, and
        // Path.Combine would drop the folder in favour of it.
        Assert.All(
            [
                "../farm2/catalog.json", @"res\..\..\farm2\catalog.json", "./../farm2/catalog.json", neighbour,
                $"{farm.WritableFolder}/../farm2/catalog.json", $"{farm.WritableFolder}/{neighbour}",
            ],
            path => Assert.Throws<FileNotFoundException>(() => farm.OpenRead(path)));
    }

    [Fact]
    public void No_id_or_segment_name_reaches_outside_its_folder()
    {
        var farm = StartWith(new(SubAppFolder()) { ["segments/pond/duck"] = "quack" });
        Write("saves/diary", "precious");

        // Deleting a sub-app by such a name throws, while deleting a segment by it quietly does
        // nothing.
        foreach (var name in new[] { "", ".", "..", "../../../saves", @"..\..", Local("saves"), "pond/" })
        {
            Assert.ThrowsAny<ArgumentException>(() => SubAppMan.Delete(name));
            farm.DeleteSegment(name);
            Host.Run(farm.DeleteSegmentAsync(name));
        }

        Assert.True(Has("saves/diary") && Has("subapp/farm/segments/pond/duck"));
        // A name must be turned down before a mark is written, because the next start deletes a
        // marked folder.
        Assert.Empty(Directory.GetFiles(Paths.Persistent, "unsafe.mk", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Requests_for_one_packaged_bundle_share_a_load(bool inMemory)
    {
        Package("subapp/farm", SubAppFolder());
        Package("subapp/farm/res/a.bundle", BundleFile.Write("a", [], new Dictionary<string, byte[]>()));
        Start();
        SubAppMan.Options.loadToMemNoCopy = inMemory;
        var path = SubAppMan.GetData("farm").GetExistingFilePath("res/a.bundle")!;

        var request = ContentLoader.BundleLoader!.LoadAsync(path);
        // The second call comes before the first load has been run to its end, and gets the same
        // request object.
        Assert.Same(request, ContentLoader.BundleLoader.LoadAsync(path));
        Host.RunUntil(() => request.IsDone);

        Assert.Equal("a", request.GetAssetBundle()!.Name);
        // Loading through memory leaves no cached copy; the other way goes through one.
        Assert.Equal(!inMemory, Has("subapp/farm/_cached/res/a.bundle"));
    }

    [Theory]
    [InlineData("subapp/farm/catalog.json", "无法被正确加载")]
    [InlineData("subapp/farm/missing", "文件不存在:")]
    public void A_bundle_that_cannot_be_loaded_says_why(string path, string reason)
    {
        StartWith(SubAppFolder());

        var request = ContentLoader.BundleLoader!.LoadAsync(Local(path));

        // The host is not stepped after LoadAsync, so asking for the bundle must itself bring the
        // request to its end and fill in Exception.
        Assert.Null(request.GetAssetBundle());
        Assert.Contains(reason, request.Exception!.Message);
    }

    /// <summary>A way to a file that ends when the test says so.</summary>
    private sealed class SlowStep : IFileStreamLoadingStep
    {
        public event Action<IFileStreamLoader>? OnComplete;

        public bool IsDone { get; private set; }

        public Exception? Exception => null;

        public Stream? LoadedStream { get; private set; }

        public IFileStreamLoadingStep? NextStep() => null;

        /// <summary>
        /// Throwing here makes a test fail at once if the loader blocks instead of awaiting.
        /// </summary>
        public void WaitForCompletion() => throw new InvalidOperationException("Only an asynchronous wait is expected.");

        public void End(Stream stream)
        {
            (LoadedStream, IsDone) = (stream, true);
            // The stream and IsDone are set before the event, so a handler that reads them sees
            // the finished state.
            OnComplete?.Invoke(this);
        }
    }
}

/*
 * Checks video loading by drawing it: UrlLoader fetches a small clip from a local content server,
 * a MediaDisplay shows it, and the tests read its size, scale mode, player state or captured
 * pixels. VideoLoader builds a loader in a 160 by 90 box on an overlay canvas, and Load runs it
 * until a picture has arrived. The first test takes its loader from the playroom scene instead,
 * which PlayroomSources reads from the source folder. The off-screen host supplies both the frame
 * loop and the captured image.
 */
using JQV;
using Lumwick.Orvu.Assets;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Tools;

namespace Lumwick.Orvu.Kits.Tests;

/// <summary>The video load types, drawn: the playroom's loaders room with a clip of plain colours, served over loopback.</summary>
public sealed class VideoLoaderTests : IDisposable
{
    private const int Width = 160;
    private const int Height = 90;

    private static readonly string Playroom = Path.Combine(Repository.Root, "content", "playroom");

    // 64 x 64 of an orange colour beside 64 x 64 of its alpha: opaque above, half below.
    private static readonly string Clip = Path.Combine(Repository.Root, "tests", "kits", "loaders", "packed-alpha.mp4");

    private readonly OffscreenHost _screen = new(Width, Height);
    private readonly string _folder = Directory.CreateTempSubdirectory("orvu-video-loaders-").FullName;
    private readonly ContentServer _server;

    public VideoLoaderTests()
    {
        _server = ContentServer.Start(Path.Combine(_folder, "served"));
        TestServices.UseEngineLog();
        TestServices.UseDeviceInfo(new { NetworkInfo = Sys.NetworkInfoValue.Local });
        Bootstrapper.AddBootstrapper(nameof(FiDi), new JQV.Impl.Files.Bootstrapper());
        OrvuCaching.Intiailize(new DefaultCacheItemFactory());
    }

    private HeadlessHost Host => _screen.Host;

    public void Dispose()
    {
        // The screen and its scenes go before the server, and the folder last, because the
        // server's directory is inside it.
        _screen.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_packed_alpha_loader_in_the_playroom_shows_the_clips_colour_over_what_its_alpha_lets_through()
    {
        Scenes.Load(new PlayroomSources().Scene("scenes/loaders.scene.json"));
        // The loader and its options come from the scene file; only its URL is replaced, so that
        // it points to the local server.
        var loader = SceneNode.Find("Shelf/Field tap/Video")!.GetComponent<UrlLoader>()!;
        loader.url = _server.Publish("packed-alpha.mp4", File.ReadAllBytes(Clip));

        Host.Run(loader.LoadAsync());
        Assert.Null(loader.Exception);
        var display = loader.Node.GetComponentBelow<MediaDisplay>()!;
        // The load may end before the first picture is decoded, and until then there is nothing to
        // capture.
        Host.RunUntil(() => display.MainTexture is not null);

        // The clip is 64 x 64 of colour beside 64 x 64 of alpha: opaque above, half below. Fitted into 640 x 320 of 1280 x 720.
        Assert.Equal(new Vector2(320, 320), display.RectTransform.SizeDelta);
        var picture = Capture("video-packed-alpha");
        var colour = new Color32(0xe0, 0x40, 0x20, 255);
        var behind = new Color32(0xa8, 0xc4, 0xf0, 255);
        // The capture is an eighth of 1280 x 720, so the 320-unit square covers 40 x 40 pixels
        // around the centre (80, 45). Y grows upwards: (80, 55) is in the opaque half.
        picture.ShouldShow(Width / 2, Height / 2 + 10, colour, 0.04f);
        // (80, 35) lies in the lower half, where an alpha of one half gives an even mix of the
        // clip and the room behind it.
        picture.ShouldShow(Width / 2, Height / 2 - 10, Color.Lerp(behind, colour, 0.5f), 0.04f);
        // (110, 45) is 30 pixels from the centre and the picture reaches only 20, so the
        // background must show unchanged.
        picture.ShouldShow(Width / 2 + 30, Height / 2, behind, 0.02f);
    }

    /// <summary>
    /// Two independent rules share the rows. The fill mode decides the scale mode, with Center and
    /// Align both stretching, and the performance level decides playback: Good and Average play,
    /// Poor and None stay on the first picture.
    /// </summary>
    [Theory]
    [InlineData(LoaderUtil.FillMode.Fill, VideoScaleMode.ScaleAndCrop, Sys.PerfLevel.Good, true)]
    [InlineData(LoaderUtil.FillMode.Fit, VideoScaleMode.ScaleToFit, Sys.PerfLevel.Average, true)]
    [InlineData(LoaderUtil.FillMode.Center, VideoScaleMode.StretchToFill, Sys.PerfLevel.Poor, false)]
    [InlineData(LoaderUtil.FillMode.Align, VideoScaleMode.StretchToFill, Sys.PerfLevel.None, false)]
    public void A_video_takes_its_scale_mode_from_the_fill_mode_and_plays_from_its_first_picture_only_on_a_capable_device(
        LoaderUtil.FillMode fillMode, VideoScaleMode scaleMode, Sys.PerfLevel level, bool plays)
    {
        // Set before the load, because the level decides whether the player starts.
        Sys.SetInstance(Stub.Of<Sys.IPerf>(new { Overall = level }));
        var loader = VideoLoader(LoaderUtil.LoadType.Video, fillMode);

        var display = Load(loader);

        Assert.Equal(scaleMode, display.ScaleMode);
        Assert.Equal(plays, display.Player!.IsPlaying);
        Assert.Equal((0f, false), (display.Player.AudioVolume, display.Player.IsAlphaPacked));
        // Loaded as plain video, the clip keeps its full 128 x 64 picture, with the alpha half
        // counted as ordinary image.
        if (fillMode == LoaderUtil.FillMode.Center)
            Assert.Equal(new Vector2(128, 64), display.RectTransform.SizeDelta);
    }

    [Fact]
    public void The_video_options_size_it_by_a_given_size_or_its_container_and_the_player_refuses_what_it_cannot_open()
    {
        var given = VideoLoader(LoaderUtil.LoadType.VideoAlpha, LoaderUtil.FillMode.Center);
        (given.options.videoOptions.predefinedSize, given.options.sizeScale) = (new Vector2Int(50, 30), new Vector2(2, 1));
        // The given size replaces the clip's own and is then scaled on each axis: 50 x 2 = 100 and
        // 30 x 1 = 30.
        Assert.Equal(new Vector2(100, 30), Load(given).RectTransform.SizeDelta);

        var parent = VideoLoader(LoaderUtil.LoadType.VideoAlpha, LoaderUtil.FillMode.Center);
        parent.options.videoOptions.useParentSize = true;
        // These are the measures of the box that VideoLoader creates, not those of the clip.
        Assert.Equal(new Vector2(160, 90), Load(parent).RectTransform.SizeDelta);

        // The player opens only local files that exist, and tells of one that is no video.
        var player = new SceneNode("Player").AddComponent<MediaPlayer>();
        Assert.False(player.OpenMedia(Path.Combine(_folder, "missing.mp4")));
        Assert.False(player.OpenMedia("http://127.0.0.1/clip.mp4"));
        var notVideo = Path.Combine(_folder, "notes.mp4");
        File.WriteAllText(notVideo, "no pictures here");
        List<MediaPlayerEvent> heard = [];
        player.Events += (_, kind) => heard.Add(kind);
        // Opening succeeds because the file exists; that it holds no video is found out later and
        // reported through the event. The handler is attached first so that the error cannot be
        // missed.
        Assert.True(player.OpenMedia("file://" + notVideo, autoPlay: false));
        Host.RunUntil(() => heard.Count > 0);
        Assert.Equal([MediaPlayerEvent.Error], heard);
        Assert.Contains("notes.mp4", player.LastError);
    }

    private UrlLoader VideoLoader(LoaderUtil.LoadType type, LoaderUtil.FillMode fillMode)
    {
        var canvas = Canvas.CreateOverlay("Canvas");
        var box = RectTransform.Create("Box", canvas.Transform);
        box.SizeDelta = new Vector2(160, 90);
        var loader = box.Node.AddComponent<UrlLoader>();
        (loader.loadType, loader.options.fillMode) = (type, fillMode);
        loader.url = _server.Publish("packed-alpha.mp4", File.ReadAllBytes(Clip));
        return loader;
    }

    private MediaDisplay Load(UrlLoader loader)
    {
        Host.Run(loader.LoadAsync());
        Assert.Null(loader.Exception);
        var display = loader.Node.GetComponentBelow<MediaDisplay>()!;
        Host.RunUntil(() => display.MainTexture is not null);
        // Two more frames pass after the first picture, so the player state and the layout are
        // read once they have been updated.
        Host.Step(2);
        return display;
    }

    private Texture2D Capture(string name)
    {
        var picture = _screen.Capture();
        // The picture is also written to the temporary folder, where it can be looked at after a
        // failure; a later run overwrites it.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), name + ".png"), picture.EncodePng());
        return picture;
    }

    /// <summary>The playroom's sources as they stand, with its drawings, which only the packer turns into pictures, as plain white.</summary>
    private sealed class PlayroomSources : AssetStore
    {
        private static readonly byte[] Blank = new Texture2D(2, 2).EncodePng();

        private readonly AssetFolder _folder = new(Playroom);

        public override bool Contains(string path) => _folder.Contains(path);

        /// <summary>
        /// Every drawing is answered with the same white PNG bytes, while its path keeps the .svg
        /// ending. Other files are read unchanged from the playroom folder.
        /// </summary>
        protected override byte[] ReadFile(string path) =>
            path.EndsWith(".svg", StringComparison.Ordinal) ? Blank : File.ReadAllBytes(Path.Combine(Playroom, path));
    }
}

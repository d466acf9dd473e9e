using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class PassSchedulingTests : Scene
{
    /// <summary>A pass that draws nothing, on the camera's targets or on none, that can decline and remembers its turns.</summary>
    private sealed class Probe(string tag, TarnelPassEvent evt, bool onCamera = true, bool declines = false, List<string>? log = null)
        : TarnelBaseRenderPass<TestContext>(evt, 1)
    {
        public bool Executed { get; private set; }

        public bool ClearedColor { get; private set; }

        public bool ClearedDepth { get; private set; }

        protected override bool OnInitialized(TestContext context)
        {
            ProfilerTag = tag;
            if (onCamera)
            {
                (ColorTarget, DepthTarget) = (context.ColorTarget, context.DepthTarget);
            }

            return !declines;
        }

        protected override void OnExecute(TestContext context)
        {
            (Executed, ClearedColor, ClearedDepth) = (true, IsClearColor, IsClearDepth);
            log?.Add(tag);
        }
    }

    [Fact]
    public void Passes_run_by_event_and_keep_the_order_of_adding_among_equals()
    {
        var asset = UsePipeline(drawsScene: false);
        var log = new List<string>();
        asset.Passes.AddRange(
        [
            new Probe("feature 350", (TarnelPassEvent)350, log: log),
            new Probe("motion", TarnelPassEvent.BeforeRenderingPrepasses, log: log),
            new Probe("after 351", (TarnelPassEvent)351, log: log),
            new Probe("depth only", TarnelPassEvent.BeforeRenderingPrepasses, log: log),
            new Probe("first", TarnelPassEvent.BeforeRendering, log: log),
        ]);
        Capture();
        Assert.Equal(["first", "motion", "depth only", "feature 350", "after 351"], log);
    }

    public static TheoryData<string, bool[], bool[], string, string> ClearCases => new()
    {
        // Which probes decline, and which sit on the camera's targets; who then clears colour and depth.
        { "first on target clears both", [false, false], [true, true], "A", "A" },
        { "a declining first hands both on", [true, false], [true, true], "B", "B" },
        { "a pass off target is passed over", [false, false], [false, true], "B", "B" },
        { "nobody on target leaves the clear to the camera", [false, false], [false, false], "", "" },
    };

    [Theory]
    [MemberData(nameof(ClearCases))]
    public void The_first_pass_on_the_cameras_targets_clears_them(
        string name, bool[] declines, bool[] onCamera, string colorBy, string depthBy)
    {
        _ = name;
        var asset = UsePipeline(drawsScene: false);
        var probes = new[]
        {
            new Probe("A", TarnelPassEvent.BeforeRenderingOpaques, onCamera[0], declines[0]),
            new Probe("B", TarnelPassEvent.BeforeRenderingTransparents, onCamera[1], declines[1]),
        };
        asset.Passes.AddRange(probes);
        var picture = Capture();

        Assert.Equal(colorBy, string.Concat(probes.Where(probe => probe.ClearedColor).Select(probe => probe.ProfilerTag)));
        Assert.Equal(depthBy, string.Concat(probes.Where(probe => probe.ClearedDepth).Select(probe => probe.ProfilerTag)));
        Assert.All(probes, probe => Assert.Equal(probe.Executed, !declines[Array.IndexOf(probes, probe)]));
        picture.ShouldShow(Width / 2, Height / 2, Color.Blue);
    }

    [Fact]
    public void A_solid_colour_camera_that_sees_nothing_shows_its_background()
    {
        UsePipeline();
        Camera.BackgroundColor = Color.Green;
        Capture();
        Camera.BackgroundColor = new Color(1, 0.5f, 0);
        var picture = Capture();
        Save(picture, "solid-camera-sees-nothing");
        picture.ShouldShow(3, 3, new Color(1, 0.5f, 0));
        picture.ShouldShow(Width - 3, Height - 3, new Color(1, 0.5f, 0));
    }

    [Fact]
    public void An_overlay_clears_only_depth_and_draws_over_its_base()
    {
        var asset = UsePipeline();
        var overlay = AddCamera("Overlay", depth: 1);
        overlay.Node.AddComponent<CameraStack>().IsOverlay = true;
        (overlay.Clear, overlay.BackgroundColor, overlay.CullingMask) = (CameraClear.Depth, Color.Red, 1 << 3);
        Camera.Node.AddComponent<CameraStack>().Overlays.Add(overlay);
        Camera.CullingMask = 1 << 0;
        AddCube(Color.Green, new Vector3(-1, 0, 5));
        AddCube(Color.Yellow, new Vector3(1, 0, 5)).Node.Layer = 3;
        TestRenderer? seen = null;
        var opaqueClearsColor = new List<bool>();
        asset.Initialized = (renderer, context) => seen = renderer;

        var picture = Capture();
        Save(picture, "overlay-over-base");
        picture.ShouldShow(3, 3, Color.Blue);
        picture.ShouldShow(Width / 2 - 20, Height / 2, Color.Green);
        picture.ShouldShow(Width / 2 + 20, Height / 2, Color.Yellow);
        Assert.False(seen!.Opaque.IsClearColor);
        Assert.True(seen.Opaque.IsClearDepth);
    }

    [Fact]
    public void A_feature_pass_that_raises_is_logged_with_its_tag_and_the_frame_goes_on_without_piling_up_passes()
    {
        var asset = UsePipeline();
        asset.Features.Add(new Feature(new Raising { ProfilerTag = "Broken" }));
        AddCube(Color.Green, new Vector3(0, 0, 5));
        for (var frame = 0; frame < 3; frame++)
        {
            var picture = Capture();
            picture.ShouldShow(Width / 2, Height / 2, Color.Green);
            var failure = Assert.Single(TakeFailures());
            Assert.Contains("'Broken'", failure.Message);
        }

        // The light, the opaque draw and the broken pass: the transparent draw saw nothing and the fixed passes declined.
        Assert.Equal(["Light", "Draw Opaque", "Broken"], asset.Pipeline!.Renderer.Passes.Select(pass => pass.ProfilerTag));
    }

    /// <summary>
    /// A pass that raises between opening a stamp and ending it, with its commands still waiting or already run, leaves the
    /// stamp to no later pass: their draws and clears land, and the stamp is left uncertain, as it lacks what the pass meant to
    /// write into it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_that_raises_with_its_stamp_open_stops_no_later_pass(bool submitted)
    {
        var asset = UsePipeline();
        var stamp = new DrawStamp();
        asset.Features.Add(new Feature(new Raising(stamp, submitted) { ProfilerTag = "Broken" }));
        var custom = Camera.Node.AddComponent<CustomPasses>();
        AddCube(Color.Green, new Vector3(0, 0, 5));
        for (var frame = 1; frame <= 2; frame++)
        {
            var picture = Capture();
            picture.ShouldShow(3, 3, Color.Red);
            picture.ShouldShow(Width / 2, Height / 2, Color.Green);
            Assert.Contains("'Broken'", Assert.Single(TakeFailures()).Message);
            Assert.True(stamp.IsUncertain, $"frame {frame}");
            Assert.Equal(frame, custom.Seen.Count);
        }
    }

    /// <summary>
    /// A pass that switches the pipeline away with its stamp open and then raises is logged with its own error, not one of
    /// ending what the switch let go of; the stamp is left uncertain, and the next frame draws with the pipeline switched to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_that_disposes_its_graphics_with_its_stamp_open_is_logged_with_its_own_error(bool submitted)
    {
        var asset = UsePipeline();
        var stamp = new DrawStamp();
        asset.Features.Add(new Feature(new Raising(stamp, submitted, switchesAway: true) { ProfilerTag = "Broken" }));
        AddCube(Color.Green, new Vector3(0, 0, 5));

        Capture();
        var failure = TakeFailures().First(failure => failure.Message.Contains("'Broken'", StringComparison.Ordinal));
        Assert.IsType<InvalidOperationException>(failure.Exception);
        Assert.Contains("no luck", failure.Message);
        Assert.True(stamp.IsUncertain);

        Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
        Assert.Empty(TakeFailures());
    }

    /// <summary>
    /// A pass that switches to another pipeline, or to the default renderer, leaves the frame under way to the pipeline that
    /// draws it: its cameras are drawn whole and nothing fails; the next frame draws with the pipeline switched to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_that_switches_the_pipeline_leaves_the_frame_under_way_drawn_whole(bool toAnother)
    {
        var asset = UsePipeline();
        var next = new TestPipelineAsset();
        asset.Features.Add(new Feature(new Switching(toAnother ? next : null)));
        AddCube(Color.Green, new Vector3(0, 0, 5));
        AddCamera("Left half", depth: 1).Viewport = new Rect(0, 0, 0.5f, 1);

        var picture = Capture();
        Assert.Empty(TakeFailures());
        // The cube in the middle of each camera, the main camera's right of the half that the other draws over.
        picture.ShouldShow(Width / 4, Height / 2, Color.Green);
        picture.ShouldShow((Width / 2) + 4, Height / 2, Color.Green);
        picture.ShouldShow(Width * 3 / 4, Height / 2, Color.Blue);

        Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
        Assert.Empty(TakeFailures());
    }

    /// <summary>
    /// A listener of pipeline changes that draws a camera of its own when it hears one, as one that keeps a picture up to date,
    /// draws it while the pipeline switched away from is let go: that pipeline is let go once, the frame ends whole and nothing
    /// fails, and the next frame draws with the pipeline switched to.
    /// </summary>
    [Fact]
    public void A_camera_drawn_while_a_switched_pipeline_is_let_go_leaves_it_let_go_once_and_the_frame_whole()
    {
        var asset = UsePipeline();
        var next = new TestPipelineAsset();
        AddCube(Color.Green, new Vector3(0, 0, 5));
        var picture = AddCamera("Picture");
        (picture.Enabled, picture.TargetTexture) = (false, new RenderTexture(new RenderTextureDescriptor(8, 8)));
        Capture();
        asset.Features.Add(new Feature(new Switching(next)));
        var redrawing = new Redrawing(picture);
        Core.Caster.Register(redrawing);
        try
        {
            Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
            Assert.Empty(TakeFailures());
            // The switched-away pipeline let go, then the one switched to made for the picture's camera.
            Assert.Equal(2, redrawing.Heard);
            Assert.True(asset.Pipeline!.RenderContext.IsDisposed);
            Assert.False(next.Pipeline!.RenderContext.IsDisposed);

            Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
            Assert.Empty(TakeFailures());
            Assert.Equal(2, redrawing.Heard);
        }
        finally
        {
            Core.Caster.Unregister(redrawing);
        }
    }

    /// <summary>
    /// The same listener, there when a pipeline is made, draws its camera from inside that making, which makes one more: one of
    /// the two draws, the other is let go, and none is left undisposed once the pipeline is switched away.
    /// </summary>
    [Fact]
    public void A_camera_drawn_while_a_pipeline_is_made_leaves_none_of_the_pipelines_made_undisposed()
    {
        var picture = AddCamera("Picture");
        (picture.Enabled, picture.TargetTexture) = (false, new RenderTexture(new RenderTextureDescriptor(8, 8)));
        AddCube(Color.Green, new Vector3(0, 0, 5));
        var redrawing = new Redrawing(picture);
        Core.Caster.Register(redrawing);
        try
        {
            var asset = UsePipeline();
            Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
            Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
            Assert.Equal(1, asset.Made.Count(made => !made.RenderContext.IsDisposed));

            Graphics.PipelineAsset = null;
            Assert.All(asset.Made, made => Assert.True(made.RenderContext.IsDisposed));
            Assert.Empty(TakeFailures());
        }
        finally
        {
            Core.Caster.Unregister(redrawing);
        }
    }

    [Fact]
    public void A_feature_that_cannot_give_its_passes_is_logged_and_the_camera_still_draws()
    {
        var asset = UsePipeline();
        asset.Features.Add(new Broken { Name = "Broken feature" });
        AddCube(Color.Green, new Vector3(0, 0, 5));
        Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
        Assert.Contains("'Broken feature", Assert.Single(TakeFailures()).Message);
    }

    public static TheoryData<bool, bool, bool, string[]> FixedPassCases => new()
    {
        // Sky box clear, a readable buffer, colour storing; the fixed passes that stay.
        { false, false, false, [] },
        { true, false, false, ["Draw Skybox"] },
        { false, true, false, ["Final Pass"] },
        { false, true, true, ["Store", "Final Pass"] },
        { false, false, true, [] },
    };

    [Theory]
    [MemberData(nameof(FixedPassCases))]
    public void The_fixed_passes_decline_a_camera_that_does_not_need_them(bool skybox, bool readable, bool stores, string[] kept)
    {
        var asset = UsePipeline(drawsScene: false);
        var camera = Camera.Node.AddComponent<EngineCamera>();
        (camera.ReadableBuffer, camera.IsStoreColorTexture) = (readable, stores);
        Camera.Clear = skybox ? CameraClear.Skybox : CameraClear.Color;
        Capture();
        Assert.Equal(kept, asset.Pipeline!.Renderer.Passes.Select(pass => pass.ProfilerTag));
    }

    [Fact]
    public void A_custom_pass_component_adds_its_passes_to_its_own_camera_only()
    {
        UsePipeline();
        var side = AddCamera("Side", depth: -1);
        side.TargetTexture = new RenderTexture(Width, Height);
        var custom = side.Node.AddComponent<CustomPasses>();
        AddCube(Color.Green, new Vector3(0, 0, 5));

        Capture().ShouldShow(3, 3, Color.Blue);
        side.TargetTexture.ReadBack().ShouldShow(3, 3, Color.Red);
        Assert.Equal(["Side"], custom.Seen);

        // A switched-off component adds nothing.
        custom.Enabled = false;
        Capture();
        side.TargetTexture.ReadBack().ShouldShow(3, 3, Color.Blue);
        Assert.Equal(["Side"], custom.Seen);
    }

    /// <summary>Paints its camera's corner red after the objects, and remembers for which cameras it ran.</summary>
    private sealed class CustomPasses : SceneBehaviour, ITarnelCustomPass<TestContext>
    {
        private readonly CornerPass _pass;

        public CustomPasses() => _pass = new CornerPass(this) { ProfilerTag = "Corner" };

        public List<string> Seen { get; } = [];

        public List<TarnelBaseRenderPass<TestContext>?> GetRenderPasses() => [_pass];

        private sealed class CornerPass(CustomPasses owner) : TarnelBaseRenderPass<TestContext>(TarnelPassEvent.AfterRenderingTransparents, 1)
        {
            protected override bool OnInitialized(TestContext context)
            {
                (ColorTarget, DepthTarget) = (context.ColorTarget, context.DepthTarget);
                (ColorLoadAction, ColorStoreAction) = (RenderBufferLoadAction.Load, RenderBufferStoreAction.Store);
                return true;
            }

            protected override void OnExecute(TestContext context)
            {
                owner.Seen.Add(context.CurrentCamera.Node.Name);
                context.Graphics.SetViewport(new Rect(0, 0, 8, 8));
                context.Graphics.ClearRenderTarget(false, true, Color.Red);
            }
        }
    }

    private sealed class Feature(TarnelBaseRenderPass<TestContext> pass) : TarnelRenderFeature<TestContext>
    {
        public override List<TarnelBaseRenderPass<TestContext>?> GetRenderPasses() => [pass];
    }

    private sealed class Broken : TarnelRenderFeature<TestContext>
    {
        public override List<TarnelBaseRenderPass<TestContext>?> GetRenderPasses() => throw new InvalidOperationException("no passes");
    }

    /// <summary>Draws a camera each time it hears of a pipeline change.</summary>
    private sealed class Redrawing(Camera camera) : Tarnel.EventCaster.IReceiver
    {
        public int Heard { get; private set; }

        public int[]? ListenMessages => [Core.Events.RENDER_PIPELINE_CHANGE];

        public void ExecuteMessage(int message, object?[]? datas)
        {
            Heard++;
            camera.Render();
        }
    }

    /// <summary>Switches, the first time it runs, to drawing with another pipeline asset, or with none the default renderer.</summary>
    private sealed class Switching(TestPipelineAsset? to) : TarnelBaseRenderPass<TestContext>(TarnelPassEvent.AfterRenderingOpaques, 1)
    {
        private bool _switched;

        protected override void OnExecute(TestContext context)
        {
            if (!_switched)
            {
                _switched = true;
                Graphics.PipelineAsset = to;
            }
        }
    }

    /// <summary>
    /// Raises as it runs; given a stamp, it first opens it, and with <c>submitted</c> runs what it recorded. With
    /// <c>switchesAway</c> it then draws with the default renderer from now on, which lets its pipeline go once the frame's
    /// run returns.
    /// </summary>
    private sealed class Raising(DrawStamp? stamp = null, bool submitted = false, bool switchesAway = false)
        : TarnelBaseRenderPass<TestContext>(TarnelPassEvent.AfterRenderingOpaques, 1)
    {
        protected override void OnExecute(TestContext context)
        {
            if (stamp is not null)
            {
                stamp.Clear();
                context.Graphics.BeginStamp(stamp);
                if (submitted)
                    context.Graphics.SubmitCommand();
            }

            if (switchesAway)
                Graphics.PipelineAsset = null;

            throw new InvalidOperationException("no luck");
        }
    }
}

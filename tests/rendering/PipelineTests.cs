/*
 * Drives the render pipeline through whole frames and checks what a swapped pipeline, missing
 * settings, a disposed context or an exception during camera set-up leaves behind. A test assigns
 * an asset to Graphics.PipelineAsset, draws with Capture, then looks at pixels, logged failures or
 * the context. The asset's Pipeline is read only after a Capture. Failures that a test expects
 * must be fetched with TakeFailures, which empties the log, because disposing the scene fails the
 * test for any entry left in it.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class PipelineTests : Scene
{
    private sealed class Listener : Tarnel.EventCaster.IReceiver
    {
        public int Heard { get; private set; }

        /// <summary>
        /// Heard counts pipeline changes alone because this is the one message asked for;
        /// ExecuteMessage does not look at what it is given.
        /// </summary>
        public int[]? ListenMessages => [Core.Events.RENDER_PIPELINE_CHANGE];

        public void ExecuteMessage(int message, object?[]? datas) => Heard++;
    }

    [Fact]
    public void Making_and_dropping_a_pipeline_is_announced_and_the_default_renderer_draws_again()
    {
        var listener = new Listener();
        Core.Caster.Register(listener);
        var asset = UsePipeline();
        AddCube(Color.Green, new Vector3(0, 0, 5));
        Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
        // Setting the asset and drawing with it add up to one announcement; clearing it and
        // drawing again must bring exactly one more.
        Assert.Equal(1, listener.Heard);

        Graphics.PipelineAsset = null;
        // The new background tells this frame from the one before: pixel (3, 3) lies outside the
        // cube and turns red only if the default renderer has cleared and drawn afresh.
        Camera.BackgroundColor = Color.Red;
        var picture = Capture();
        Assert.Equal(2, listener.Heard);
        Assert.True(asset.Pipeline!.RenderContext.IsDisposed);
        picture.ShouldShow(3, 3, Color.Red);
        picture.ShouldShow(Width / 2, Height / 2, Color.Green);
        // The caster is static and would go on holding the listener after the test.
        Core.Caster.Unregister(listener);
    }

    [Fact]
    public void Without_global_settings_nothing_is_drawn_and_that_is_said_every_frame()
    {
        var asset = UsePipeline();
        Capture();
        // The frame before this had its settings and logs nothing, so the two entries expected
        // below belong to the two frames that follow, one each.
        asset.Pipeline!.RenderContext.Settings = null;
        Capture();
        Capture();
        Assert.Equal(["Not find valid global settings.", "Not find valid global settings."], TakeFailures().Select(failure => failure.Message));
    }

    [Fact]
    public void A_disposed_context_is_replaced_at_the_next_frame()
    {
        var asset = UsePipeline();
        AddCube(Color.Green, new Vector3(0, 0, 5));
        Capture();
        asset.Pipeline!.RenderContext.Dispose();
        // A second Dispose must be harmless: the single entry expected below covers both calls.
        asset.Pipeline.RenderContext.Dispose();
        var picture = Capture();
        Assert.Equal("Render context was accidentally disposed.", Assert.Single(TakeFailures()).Message);
        // The context is read from the pipeline again, since the next frame has put a new object
        // in place of the disposed one.
        Assert.False(asset.Pipeline.RenderContext.IsDisposed);
        picture.ShouldShow(Width / 2, Height / 2, Color.Green);
    }

    [Fact]
    public void The_registry_forgets_destroyed_assets()
    {
        var asset = UsePipeline();
        Capture();
        var context = asset.Pipeline!.RenderContext;
        var shader = Shader.Parse("#shader Test/Registered\n#include \"Common.glsl\"\n#vertex\nvoid main() { gl_Position = vec4(0.0); }\n#fragment\nvoid main() { outColor = vec4(1.0); }", "registered.shader");
        context.SetAsset(shader);
        Assert.Same(shader, context.GetShader("Test/Registered"));
        Assert.Same(context.GetShader(TarnelRenderContext.Constants.CopyColorShaderId), TarnelShaders.Find("Hidden/Tarnel/Copy Color"));
        shader.DestroyNow();
        // The same shader was found by its name above, so null here is the effect of DestroyNow
        // and not of a registration that never took place.
        Assert.Null(context.GetShader(Core.GetID("Test/Registered")));
    }

    [Fact]
    public void Settings_are_registered_for_their_pipeline_type_once_and_set_up_then()
    {
        var settings = new CountedSettings();
        TarnelRenderPipelineGlobalSettings.Helper<CountedSettings, TestPipeline>.UpdateGraphicsSettings(settings);
        // Passing the instance that is already registered must not run OnSetup again, so SetUp
        // stays at 1.
        TarnelRenderPipelineGlobalSettings.Helper<CountedSettings, TestPipeline>.UpdateGraphicsSettings(settings);
        Assert.Same(settings, TarnelRenderPipelineGlobalSettings.Helper<CountedSettings, TestPipeline>.Instance);
        Assert.Equal(1, settings.SetUp);

        // The instance is held statically for this pair of type arguments, so passing null also
        // keeps it from outliving the test.
        TarnelRenderPipelineGlobalSettings.Helper<CountedSettings, TestPipeline>.UpdateGraphicsSettings(null);
        Assert.Null(TarnelRenderPipelineGlobalSettings.Helper<CountedSettings, TestPipeline>.Instance);
    }

    private sealed class CountedSettings : TarnelRenderPipelineGlobalSettings
    {
        public int SetUp { get; private set; }

        protected override void OnSetup() => SetUp++;
    }

    [Fact]
    public void A_camera_whose_set_up_raises_is_logged_and_leaves_neither_its_keywords_nor_its_jitter_behind()
    {
        var asset = new RaisingAsset();
        Graphics.PipelineAsset = asset;
        var camera = Camera.Node.AddComponent<EngineCamera>();
        camera.HDR = true;
        // Read before jitter is switched on, so this is the plain projection that must be back
        // after the failing frame.
        var lens = Camera.ProjectionMatrix;
        camera.Jitter = true;
        Capture();
        // Taking this entry also empties the log, which lets the next Assert.Single see the second
        // frame's failure alone.
        Assert.Single(TakeFailures());

        // This frame is jittered and its culling raises.
        Assert.True(camera.Jitter);
        Capture();
        Assert.Contains("no culling", Assert.Single(TakeFailures()).Message);
        Assert.Equal(lens, Camera.ProjectionMatrix);
        Assert.Empty(asset.Pipeline!.RenderContext.Graphics.EnabledKeywords);
    }

    private sealed class RaisingContext : TarnelRenderContext
    {
        /// <summary>
        /// Settings that are already present are kept; new ones are made only when there are none.
        /// </summary>
        protected override void OnSetup() => GlobalSettings ??= new TarnelRenderPipelineGlobalSettings();

        protected override bool OnSetupRenderLoop(Camera camera, List<Camera> cameras) => true;

        protected override bool ConfigureCullingParameters(Camera camera, out CullingParameters cullingParameters) =>
            throw new InvalidOperationException("no culling");
    }

    private sealed class PlainRenderer : TarnelBaseRenderer<RaisingContext>
    {
        protected override void OnInitializePasses(RaisingContext context)
        {
        }
    }

    private sealed class RaisingPipeline(RaisingAsset asset) : TarnelBaseRenderPipeline<RaisingContext>(asset)
    {
        protected override RaisingContext CreateContext() => new();

        protected override TarnelBaseRenderer<RaisingContext> CreateRenderer() => new PlainRenderer();
    }

    private sealed class RaisingAsset : TarnelBaseRenderPipelineAsset<RaisingContext>
    {
        public RaisingPipeline? Pipeline { get; private set; }

        /// <summary>
        /// Stores the pipeline while handing it out, so Pipeline is null until the first call and
        /// then refers to the newest one.
        /// </summary>
        public override RenderPipeline CreatePipeline() => Pipeline = new RaisingPipeline(this);
    }
}

/*
 * Checks the rules a pass applies to its own settings, then how passes and effects behave within a
 * drawn frame. The first two tests only set properties on a bare Plain pass and compare the
 * resulting values and logged messages, without drawing. The others set up the test pipeline, add
 * passes to its asset or components to the camera, and Capture a frame. They then judge the
 * picture, the recorded device calls, the log, or which passes the renderer kept, since a pass
 * that declines is missing from that list.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class PassTests : Scene
{
    private sealed class Plain() : TarnelBaseRenderPass<TestContext>(1)
    {
        /// <summary>
        /// Makes the base class's target array public, so that a test can fill single slots and
        /// compare array instances.
        /// </summary>
        public new RenderTargetId[] ColorTargets => base.ColorTargets;

        protected override void OnExecute(TestContext context)
        {
        }
    }

    [Fact]
    public void Load_and_store_actions_need_a_target_and_yield_to_clears()
    {
        var pass = new Plain { ProfilerTag = "Probe" };
        // A blank tag is ignored: the warnings expected below still name the pass Probe.
        pass.ProfilerTag = "   ";
        // Neither target is set yet, so this and the next assignment are refused with a warning
        // each, and both actions stay at DontCare.
        pass.ColorLoadAction = RenderBufferLoadAction.Load;
        pass.DepthStoreAction = RenderBufferStoreAction.Store;
        Assert.Equal((RenderBufferLoadAction.DontCare, RenderBufferStoreAction.DontCare), (pass.ColorLoadAction, pass.DepthStoreAction));

        pass.ColorTarget = BuiltinRenderTexture.CameraTarget;
        pass.IsClearColor = true;
        // The colour target exists now, but it is to be cleared, so loading its old contents is
        // refused with a third warning.
        pass.ColorLoadAction = RenderBufferLoadAction.Load;
        pass.DepthTarget = BuiltinRenderTexture.CameraTarget;
        pass.DepthLoadAction = RenderBufferLoadAction.Load;
        // Assigning IsClearDepth leaves the load action at DontCare even when the value assigned
        // is false, so code that wants Load has to set it afterwards.
        pass.IsClearDepth = false;
        Assert.Equal(RenderBufferLoadAction.DontCare, pass.DepthLoadAction);
        pass.ColorStoreAction = RenderBufferStoreAction.Store;
        // Taking the target away also drops the store action that was accepted while there was
        // one.
        pass.ColorTarget = BuiltinRenderTexture.None;
        Assert.Equal(RenderBufferStoreAction.DontCare, pass.ColorStoreAction);

        // The whole list is compared, so it also shows that the resets caused by IsClearDepth and
        // by removing the target log no warning.
        Assert.Equal(
            [
                "render pass Probe cant set color load action0,because color target0 is none.",
                "render pass Probe cant set depth store action,because depth target is none.",
                "render pass Probe cant set color load action0,because color target is cleared.",
            ],
            Host.Log.Where(entry => entry.Type == LogType.Warning).Select(entry => entry.Message));
    }

    [Fact]
    public void The_number_of_targets_keeps_the_first_ones_and_refuses_more_than_four()
    {
        var pass = new Plain { ProfilerTag = "Probe", NumTargets = 2 };
        // Fills the second slot, so that growing from 2 to 4 shows both that old entries keep
        // their index and that new ones start as None.
        pass.ColorTargets[1] = BuiltinRenderTexture.CameraTarget;
        pass.NumTargets = 4;
        Assert.Equal([BuiltinRenderTexture.None, BuiltinRenderTexture.CameraTarget, BuiltinRenderTexture.None, BuiltinRenderTexture.None], pass.ColorTargets);
        var kept = pass.ColorTargets;
        // Setting the count it already has must not replace the array, or references taken earlier
        // would go stale.
        pass.NumTargets = 4;
        Assert.Same(kept, pass.ColorTargets);
        // A count above 4 is refused as a whole, not cut down to fit: the value before it stays
        // and an error is logged.
        pass.NumTargets = 5;
        Assert.Equal(4, pass.NumTargets);
        Assert.Equal("render pass Probe set numTargets5,but maximum num target is 4.", Assert.Single(TakeFailures()).Message);
    }

    /// <summary>
    /// Loop counts from 1 to 128 are drawn as given. Just outside that range, 0 and 129 draw
    /// nothing at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(129, 0)]
    [InlineData(1, 1)]
    [InlineData(128, 128)]
    public void A_draw_pass_draws_its_objects_as_many_times_as_it_loops(int loops, int draws)
    {
        var asset = UsePipeline(drawsScene: false);
        var drawn = new List<Vector4>();
        var shader = Shader.Parse("""
            #shader Test/Loop Counter
            #include "Common.glsl"
            #vertex
            void main() { gl_Position = ObjectToClip(inPosition.xyz); }
            #fragment
            uniform vec4 _DrawPassParam;
            void main() { outColor = vec4(1.0 / 255.0, _DrawPassParam.y / 255.0, 0.0, 1.0); }
            """, "loops.shader");
        AddCube(Color.White, new Vector3(0, 0, 5), shader);
        var pass = new TarnelDrawObjectPass<TestContext>(true) { ShaderTypes = [ShaderPass.DefaultTag], Loops = loops };
        asset.Passes.Add(pass);
        // Attached before the capture, so that it records the device calls of the frame.
        var device = RecordingDevice.Attach();
        Capture();
        // Counts draws named Main or carrying the Loop Counter shader's name and passes over other
        // draws of the frame. As && binds tighter than ||, the prefix test belongs to the second
        // name only.
        Assert.Equal(draws, device.Calls.Count(call => call == "draw Main" || call.StartsWith("draw ", StringComparison.Ordinal) && call.Contains("Loop", StringComparison.Ordinal)));
        // With a loop count out of range the pass declines, so the renderer doesn't keep it.
        Assert.Equal(draws > 0, asset.Pipeline!.Renderer.Passes.Contains(pass));
    }

    /// <summary>Adds a constant to the picture, and remembers where it read and wrote.</summary>
    private sealed class Brighten : SceneBehaviour, IImageProcessing
    {
        private static readonly int Source = PropertyId.Of("_SourceTexture");
        private Material? _material;

        public int Priority { get; set; }

        /// <summary>
        /// Becomes the result of Initialize, which lets a test play an effect that fails to start.
        /// </summary>
        public bool Works { get; set; } = true;

        public List<(RenderTargetId From, RenderTargetId To)> Runs { get; } = [];

        public bool Initialize(ISulvekGraphics graphics)
        {
            // Made on the first call and reused, so initializing again doesn't parse the shader
            // anew.
            _material ??= new Material(TarnelShaders.Parse("""
                #shader Test/Brighten
                #include "FullScreen.glsl"
                #fragment
                uniform sampler2D _SourceTexture;
                void main() { outColor = texture(_SourceTexture, viewUv) + vec4(0.25, 0.0, 0.0, 0.0); }
                """, "brighten.shader"));
            return Works;
        }

        public void Execute(ISulvekGraphics graphics, RenderTarget source, RenderTarget destination, RenderTextureDescriptor descriptor)
        {
            Runs.Add((source, destination));
            // The full-screen draw covers the destination, so its old contents are not loaded, but
            // the result must be stored for the next effect to read.
            graphics.SetColorRenderTarget(destination, RenderBufferLoadAction.DontCare, RenderBufferStoreAction.Store);
            graphics.SetViewport(descriptor.GetViewport());
            graphics.SetGlobalTexture(Source, source);
            graphics.DrawFullScreen(_material!, 0);
        }
    }

    /// <summary>
    /// Each effect adds 0.25 of red to what it reads, starting from black, so three in a chain give
    /// 0.75. If each read the camera's first picture instead, the result would stay at 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.75f)]
    public void Post_effects_run_in_a_chain_that_ends_in_the_cameras_colour(int count, float red)
    {
        var asset = UsePipeline();
        asset.Passes.Add(new TarnelPostProcessingPass<TestContext> { ProfilerTag = "Post Processing" });
        Camera.BackgroundColor = Color.Black;
        Camera.Node.AddComponent<EngineCamera>().ReadableBuffer = true;
        var effects = Enumerable.Range(0, count).Select(i => Camera.Node.AddComponent<Brighten>()).ToList();
        for (var i = 0; i < count; i++)
        {
            // Priorities fall in the order of adding, 3, 2, 1 for three effects, so the last one
            // added has to run first. This tells sorting by priority from merely keeping the order
            // of adding.
            effects[i].Priority = count - i;
        }

        var picture = Capture();
        picture.ShouldShow(Width / 2, Height / 2, new Color(red, 0, 0));
        Assert.All(effects, effect => Assert.Single(effect.Runs));

        // The lowest priority runs first, on the camera's own colour.
        Assert.Equal(effects[^1].Runs[0].From, asset.Pipeline!.RenderContext.RenderBuffers[0].colorTarget);
    }

    [Fact]
    public void Post_effects_that_fail_to_start_are_left_out_and_equal_priorities_are_warned_of()
    {
        var asset = UsePipeline();
        var pass = new TarnelPostProcessingPass<TestContext> { ProfilerTag = "Post Processing" };
        asset.Passes.Add(pass);
        Camera.Node.AddComponent<EngineCamera>().ReadableBuffer = true;
        // Both effects keep the default priority of 0, which is the repetition to be warned of.
        var (first, second) = (Camera.Node.AddComponent<Brighten>(), Camera.Node.AddComponent<Brighten>());
        Capture();
        Assert.Contains("find repetitive processing priority(" + typeof(Brighten).FullName + ").", Host.Log.Select(entry => entry.Message));

        // Effects that fail to start are still named when their priorities repeat.
        Host.ClearLog();
        (first.Works, second.Works) = (false, false);
        Capture();
        // With no effect started the pass has nothing to do and declines.
        Assert.DoesNotContain(pass, asset.Pipeline!.Renderer.Passes);
        Assert.Single(Host.Log, entry => entry.Message.StartsWith("find repetitive processing priority(", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_that_asks_for_upscaling_without_an_upscaler_says_so()
    {
        var asset = UsePipeline();
        var camera = Camera.Node.AddComponent<HalfScale>();
        camera.SuperResolution = SuperResolutionMode.TSR;
        AddCube(Color.Green, new Vector3(0, 0, 5));
        Capture();
        Assert.Equal("The camera has enabled TSR but no corresponding components have been added.", Assert.Single(TakeFailures()).Message);

        // Without upscaling the same camera draws at half size and logs no error, and the picture
        // still fills the screen.
        camera.SuperResolution = SuperResolutionMode.NONE;
        var picture = Capture();
        picture.ShouldShow(Width / 2, Height / 2, Color.Green);
        picture.ShouldShow(3, 3, Color.Blue);
        Assert.Equal(Width / 2, asset.Pipeline!.RenderContext.RenderBuffers[0].width);
    }

    [Fact]
    public void A_camera_that_clears_to_the_sky_box_shows_the_gradient_sky_behind_its_objects()
    {
        UsePipeline();
        Camera.Clear = CameraClear.Skybox;
        RenderSettings.Skybox = new Material(TarnelShaders.Find("Tarnel/Skybox")!);
        AddCube(Color.Green, new Vector3(0, 0, 5));
        // Tilts the view up by 20 degrees, so the top edge looks well into the sky and the cube
        // sinks below the middle of the picture.
        Camera.Transform.rotation = Quaternion.Euler(-20, 0, 0);
        var picture = Capture();
        Save(picture, "gradient-sky");
        picture.ShouldShow(Width / 2, Height - 2, new Color(0.35f, 0.55f, 0.9f), 0.15f);

        // The view's lower edge lies 10 degrees below the horizon, between the horizon's colour and the ground's.
        var low = picture.GetPixel(Width / 2, 1);
        Assert.InRange(low.r, 0.5f, 0.8f);
        Assert.True(low.b < 0.85f);
        // The cube is off centre after the tilt, so its pixel is found by projecting its position.
        var cube = Camera.WorldToScreenPoint(new Vector3(0, 0, 5));
        picture.ShouldShow((int)cube.x, (int)cube.y, Color.Green);
    }

    /// <summary>
    /// Fixes the scale by override, so adding the component is enough to halve the width of the
    /// camera's render buffer.
    /// </summary>
    private sealed class HalfScale : EngineCamera
    {
        public override float RenderScale => 0.5f;
    }
}

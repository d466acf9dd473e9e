/*
 * Draws frames with the pipeline that PerlanScene sets up and checks them by their pixels, by the
 * calls and samples a RecordingDevice notes, and by the renderer's pass list and culling
 * parameters. Tests that count textures or read one frame's calls mostly draw a frame first, then
 * attach the device and draw the frame they examine. Everything switches on the whole set of
 * passes for the tests that need it. The class for the wide screen adds a RenderSize component,
 * whose pass picks the size out of the render context while the frame is set up.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

namespace Tarnel.Rendering.Tests;

public sealed class PerlanRendererTests() : PerlanScene
{
    private const int OverlayLayer = 5;

    [Fact]
    public void With_everything_on_the_passes_run_in_the_order_of_their_events()
    {
        Everything();
        // This frame is drawn before the device is attached, so the samples below belong to the
        // one frame that follows.
        Capture();
        var device = RecordingDevice.Attach();
        Capture("perlan-everything");
        // Samples nested inside another are left out, so a name here stands for a whole pass.
        // Those named Overlay are filtered away, as they are not among the passes being ordered.
        Assert.Equal(
            [
                "Lighting", "Motion Vectors", "Depth Only", "ScreenSpaceAmbientOcclusion", "Draw Opaque", "Copy Depth",
                "Draw Skybox", "Copy Color", "Draw Transparent", "Post Processing", "Store", "Final Pass",
            ],
            ProfilerSamples.Outermost(device).Where(sample => sample is not "Overlay"));
    }

    [Fact]
    public void A_plain_camera_draws_straight_to_the_screen_and_requests_no_temporary()
    {
        LightScenes.AddBox(new Vector3(0, 0, 5), Vector3.One, Color.White);
        LightScenes.AddLight(LightType.Directional, Vector3.Zero, new Vector3(0, -1, 1), Color.White);
        // The first frame makes the textures that last, so that they are already in the count read
        // below.
        Capture();
        var device = RecordingDevice.Attach();
        var before = Texture.Count;
        var picture = Capture();
        // A bind of anything but the screen would mean that the camera went through a texture of
        // its own.
        Assert.All(device.Calls.Where(call => call.StartsWith("bind", StringComparison.Ordinal)), call => Assert.Equal("bind screen", call));
        Assert.Equal(["Lighting", "Draw Opaque"], Asset.Renderer.Passes.Select(pass => pass.ProfilerTag));
        // The one texture more is the picture that Capture returns.
        Assert.Equal(before + 1, Texture.Count);
        Assert.True(picture.GetPixel(Width / 2, Height / 2).r > 0.2f, "The lit box shows.");
    }

    [Fact]
    public void Textures_stay_as_many_over_a_hundred_frames_with_everything_on()
    {
        Everything();
        // Ten frames let the pipeline reach its steady set of textures before they are counted.
        // Host.Step hands back no picture, so the count can be compared exactly, without the extra
        // one that a Capture adds.
        for (var i = 0; i < 10; i++)
        {
            Host.Step();
        }

        var count = Texture.Count;
        for (var i = 0; i < 100; i++)
        {
            Host.Step();
        }

        Assert.Equal(count, Texture.Count);
    }

    /// <summary>
    /// The least of the three wins: 1000, 50 and 20 give 20, and a camera value of float.MaxValue
    /// leaves the choice to the other two. A setting of 0 gives no distance, and the camera's -5 is
    /// clamped to 0 as it is written; at 0 shadow casters are not culled for at all.
    /// </summary>
    [Theory]
    [InlineData(1000, 50, 20, 20, true)]
    [InlineData(1000, 50, float.MaxValue, 50, true)]
    [InlineData(30, 50, float.MaxValue, 30, true)]
    [InlineData(0, 50, 20, 0, false)]
    [InlineData(1000, 50, -5, 0, false)]
    public void The_shadow_distance_is_the_nearest_of_the_settings_the_far_plane_and_the_camera(
        float settings, float far, float camera, float distance, bool casters)
    {
        (Settings.ShadowClipPlane, Camera.FarClip, Perlan.ShadowClipPlane) = (settings, far, camera);
        Capture();
        // The pipeline's context still holds the parameters of the frame just drawn, so a frame
        // has to come before this read.
        var parameters = Context.CullingParameters;
        Assert.Equal(distance, parameters.ShadowDistance);
        Assert.Equal(casters, parameters.ShadowCasters);
        Assert.Equal(TarnelLightingPass.MAX_LIGHTS_COUNT, parameters.MaximumVisibleLights);
    }

    [Fact]
    public void Tiled_culling_lasts_only_as_long_as_the_registered_settings_ask_for_it()
    {
        LightScenes.AddBox(new Vector3(0, 0, 5), Vector3.One, Color.White);
        LightScenes.AddLight(LightType.Point, new Vector3(0, 1, 4), new Vector3(0, 1, 4), Color.Red);
        // Tiled culling is chosen by the serialized field m_LightCulling, so the settings are
        // written as an asset into the host's data folder and loaded from there.
        File.WriteAllText(Path.Combine(Host.DataFolder, "tiles.asset.json"), """{ "$type": "PerlanRenderPipelineGlobalSettings", "m_LightCulling": "PerTile" }""");
        var tiled = new AssetFolder(Host.DataFolder).Load<PerlanRenderPipelineGlobalSettings>("tiles.asset.json")!;
        // This takes the place of the settings that the base class registered, and the next frame
        // follows it.
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(tiled);
        var device = RecordingDevice.Attach();
        var withTiles = Capture();
        // Sorting the lights into tiles shows up as a compute dispatch, and a frame with lists per
        // object has none.
        Assert.Contains(device.Calls, call => call.StartsWith("dispatch", StringComparison.Ordinal));

        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(Settings);
        // The device still holds the dispatches of the tiled frame, which would spoil the check on
        // the next one.
        device.ClearCalls();
        var perObject = Capture();
        Assert.DoesNotContain(device.Calls, call => call.StartsWith("dispatch", StringComparison.Ordinal));
        // Both ways of finding the lights must light the box alike, up to a small difference.
        Assert.InRange(Scene.Difference(withTiles, perObject), 0, 2);
        Assert.True(perObject.GetPixel(Width / 2, Height / 2).r > 0.2f, "The point light reaches the box through its own list.");
    }

    [Fact]
    public void Without_ambient_occlusion_the_camera_gets_no_such_pass_and_pre_passes_sort_before_the_opaque_one()
    {
        LightScenes.AddBox(new Vector3(0, 0, 5), Vector3.One, Color.White);
        (Perlan.PreRenderedDepth, Perlan.CreateMotionTexture) = (true, true);
        Capture();
        // The two switches add Motion Vectors, Depth Only and Final Pass to the two passes of a
        // plain camera. The list is in the order of the pass events, so the pre-passes stand
        // before Draw Opaque.
        Assert.Equal(["Lighting", "Motion Vectors", "Depth Only", "Draw Opaque", "Final Pass"], Asset.Renderer.Passes.Select(pass => pass.ProfilerTag));
    }

    [Fact]
    public void An_overlay_draws_only_in_the_stack_of_a_base_camera_that_lists_it()
    {
        // The main camera leaves out the overlay's layer and the overlay sees nothing else, so
        // green can only come from the overlay.
        Camera.CullingMask = ~(1 << OverlayLayer);
        var overlay = AddCamera("Overlay", depth: 1);
        overlay.CullingMask = 1 << OverlayLayer;
        overlay.Node.AddComponent<PerlanRenderCamera>().RenderType = RenderType.Overlay;
        var cube = LightScenes.AddBox(new Vector3(0, 0, 5), Vector3.One, Color.White);
        cube.SharedMaterial = new Material(Shader.Unlit) { Color = Color.Green };
        cube.Node.Layer = OverlayLayer;
        // The overlay is enabled but no base lists it yet, so the black background is all that
        // shows.
        Capture().ShouldShow(Width / 2, Height / 2, Color.Black);

        Perlan.Overlays.Add(overlay);
        Capture().ShouldShow(Width / 2, Height / 2, Color.Green);
        // AddCamera had set a colour clear. Turning into an overlay changed it to depth alone,
        // which keeps the base's picture under the overlay.
        Assert.Equal(CameraClear.Depth, overlay.Clear);

        // A disabled camera drops out of the frame even while it stays in the list.
        overlay.Enabled = false;
        Capture().ShouldShow(Width / 2, Height / 2, Color.Black);
    }

    [Fact]
    public void Switching_the_lit_tags_off_and_on_is_what_the_opaque_pass_draws()
    {
        // The ball is black and no light is added, so what shows later comes from emission, rim or
        // outline.
        var ball = LightScenes.AddBox(new Vector3(0, 0, 5), new Vector3(2, 2, 2), Color.Black);
        ball.Mesh = Primitives.Sphere;
        // The material is changed in place between captures, and each capture shows the values set
        // before it.
        var material = ball.SharedMaterial!;
        Capture().ShouldShow(Width / 2, Height / 2, Color.Black);
        material.SetColor("_EmissionColor", new Color(0, 0.5f, 0));
        material.SetColor("_RimColor", new Color(0.5f, 0, 0));
        var lit = Capture("perlan-additional");
        // The middle faces the camera: the emission of 0.5 green shows there nearly unchanged, and
        // the red rim hardly at all.
        var centre = lit.GetPixel(Width / 2, Height / 2);
        Assert.InRange(centre.g, 0.45f, 0.55f);
        Assert.InRange(centre.r, 0, 0.05f);
        // 14 pixels from the middle is still on the ball but close to its edge, where the surface
        // turns away from the camera and the rim grows.
        var edge = lit.GetPixel(Width / 2, Height / 2 + 14);
        Assert.True(edge.r > centre.r + 0.05f, "The rim lights the edge more than the middle.");
        material.SetFloat("_OutlineWidth", 0.1f);
        material.SetColor("_OutlineColor", Color.White);
        var outlined = Capture("perlan-outline");
        // The outline must stay around the ball, so the corner of the picture keeps the background
        // colour.
        Assert.Equal(Color.Black, Capture().GetPixel(0, 0));
        // The middle row crosses the ball at its widest and meets the outline on the left and on
        // the right. Emission is 0.5 green and the rim 0.5 red, so neither colour set on the ball
        // comes near 0.9 in both channels.
        Assert.True(Row(outlined, Height / 2).Count(pixel => pixel.r > 0.9f && pixel.g > 0.9f) >= 2, "The outline shows on both sides.");
    }

    private static IEnumerable<Color> Row(Texture2D picture, int y) => Enumerable.Range(0, picture.Width).Select(x => picture.GetPixel(x, y));

    /// <summary>A lit box and a transparent quad, and a camera that asks for every pass.</summary>
    private void Everything()
    {
        LightScenes.AddBox(new Vector3(0, -1, 6), new Vector3(4, 0.2f, 4), Color.White);
        LightScenes.AddBox(new Vector3(0, 0, 5), Vector3.One, Color.White);
        // The quad stands at z 4, in front of the box at z 5, and its additive shader puts it in
        // the transparent pass.
        var glass = new SceneNode("Glass").AddComponent<MeshRenderer>();
        glass.Transform.position = new Vector3(0.5f, 0, 4);
        (glass.Mesh, glass.SharedMaterial) = (Primitives.Quad, new Material(Shader.Find("Additive")!) { Color = new Color(0.3f, 0.3f, 0, 1) });
        LightScenes.AddLight(LightType.Directional, Vector3.Zero, new Vector3(1, -1, 1), Color.White).Shadows = LightShadows.Soft;
        LightScenes.AddLight(LightType.Point, new Vector3(1, 1, 4), new Vector3(1, 1, 4), Color.Red);
        (Settings.ShadowmapResolution, Settings.LightCookiesResolution) = (TextureResolution._512, TextureResolution._256);
        // AddCamera sets a colour clear, and the skybox pass needs this one instead.
        Camera.Clear = CameraClear.Skybox;
        (Perlan.HDR, Perlan.MultiSampleAntiAliasing, Perlan.PreRenderedDepth, Perlan.CreateMotionTexture) = (true, true, true, true);
        (Perlan.CreateColorTexture, Perlan.CreateDepthTexture, Perlan.IsStoreColorTexture) = (true, true, true);
        // Screen-space ambient light is what brings in the ScreenSpaceAmbientOcclusion pass.
        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        // The picture effect gives the Post Processing pass something to run.
        Camera.Node.AddComponent<Reddens>();
    }
}

/// <summary>A wide screen whose camera is held to a shorter side of 720 pixels, with an overlay camera's canvas on top.</summary>
public sealed class PerlanScaledScreenTests() : PerlanScene(2400, 1080)
{
    [Fact]
    public void The_camera_renders_at_the_bounded_size_and_its_present_fills_the_screen_with_the_canvas_on_top()
    {
        Camera.BackgroundColor = Color.Red;
        // The base leaves layer 5 to the overlay, whose canvas and badge are both on it.
        Camera.CullingMask = ~(1 << 5);
        // The shorter side of 1080 is held to 720, a scale of two thirds, so the 2400 pixels of
        // width become 1600.
        Perlan.MaximumResolution = 720;
        var overlay = AddCamera("Overlay", depth: 1);
        overlay.CullingMask = 1 << 5;
        overlay.Node.AddComponent<PerlanRenderCamera>().RenderType = RenderType.Overlay;
        Perlan.Overlays.Add(overlay);
        var canvasNode = new SceneNode("Canvas") { Layer = 5 };
        canvasNode.AddComponent<RectTransform>();
        var canvas = canvasNode.AddComponent<Canvas>();
        (canvas.Mode, canvas.WorldCamera, canvas.PlaneDistance) = (CanvasMode.Camera, overlay, 3);
        var badge = new SceneNode("Badge") { Layer = 5 };
        badge.Transform.SetParent(canvasNode.Transform, false);
        // Anchors from zero to one half with no extra size make the badge fill the lower left
        // quarter of the canvas.
        var rect = badge.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero);
        badge.AddComponent<Image>().Color = Color.Green;

        var size = Camera.Node.AddComponent<RenderSize>();
        var picture = Capture();
        Assert.Equal((1600, 720), (size.Width, size.Height));
        // Red in the far corners shows that the smaller image was stretched over the whole screen;
        // green in the lower left corner shows the canvas above it.
        picture.ShouldShow(picture.Width - 2, 1, Color.Red);
        picture.ShouldShow(picture.Width - 2, picture.Height - 2, Color.Red);
        picture.ShouldShow(1, picture.Height - 2, Color.Red);
        picture.ShouldShow(1, 1, Color.Green);
        // Just past the middle the badge must have ended, so red here shows that the canvas kept
        // its proportions.
        picture.ShouldShow(picture.Width / 2 + 10, picture.Height / 2 + 10, Color.Red);
    }
}

/// <summary>Notes the render size of the camera it sits on, through a pass that draws nothing.</summary>
public sealed class RenderSize : SceneBehaviour, ITarnelCustomPass<PerlanRenderContext>
{
    private readonly Probe _probe;

    /// <summary>
    /// One probe is made for the life of the component, and GetRenderPasses hands out that same
    /// one.
    /// </summary>
    public RenderSize() => _probe = new Probe(this);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public List<TarnelBaseRenderPass<PerlanRenderContext>?>? GetRenderPasses() => [_probe];

    private sealed class Probe(RenderSize owner) : TarnelBaseRenderPass<PerlanRenderContext>(TarnelPassEvent.BeforeRendering, 1)
    {
        /// <summary>
        /// The size is read from the context while the pass is being set up, so nothing is left for
        /// OnExecute to do.
        /// </summary>
        protected override bool OnInitialized(PerlanRenderContext context)
        {
            (owner.Width, owner.Height) = (context.RenderWidth, context.RenderHeight);
            return false;
        }

        protected override void OnExecute(PerlanRenderContext context)
        {
        }
    }
}

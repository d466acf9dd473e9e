/*
 * Checks what a pipeline camera and its settings hold, without drawing a frame: the render scale
 * taken from the screen size, the clamping of written values, the clear mode that follows the
 * render type, the overlay stack, and copies to and from presets and global settings. The field
 * initializer makes the host before the constructor sets the screen to 2400 by 1080, the size the
 * scale and rectangle checks rest on. A test then builds its cameras, writes properties and reads
 * them straight back.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>The pipeline camera and its presets, which need no pictures: the host is headless.</summary>
public sealed class PerlanCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PerlanCameraTests() => Screen.Resize(2400, 1080);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The platform camera goes on the node first and the pipeline camera joins it there, so a test
    /// reaches both from the one returned, the former through its Camera property.
    /// </summary>
    private static PerlanRenderCamera AddCamera(string name = "Main") =>
        new SceneNode(name).AddComponent<Camera>().Node.AddComponent<PerlanRenderCamera>();

    /// <summary>
    /// The shorter side is 1080. A maximum of 720 gives 720 / 1080, about 0.667, and a minimum of
    /// 1200 raises it to 1200 / 1080, about 1.11. In the third case the minimum of 1200 is above
    /// the maximum of 720, and the maximum wins.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 720f / 1080)]
    [InlineData(0, 1080, 1)]
    [InlineData(1200, 720, 720f / 1080)]
    [InlineData(1200, 4000, 1200f / 1080)]
    public void The_render_scale_brings_the_shorter_side_within_its_bounds(int minimum, int maximum, float scale)
    {
        var camera = AddCamera();
        (camera.MinimumResolution, camera.MaximumResolution) = (minimum, maximum);
        Assert.Equal(scale, camera.RenderScale, 5);
    }

    [Fact]
    public void Settings_are_clamped_as_they_are_written()
    {
        var camera = AddCamera();
        // 10 is under the floor of 64 and 100000 over the ceiling of 8192, so each write lands on
        // the nearer bound.
        camera.MaximumResolution = 10;
        Assert.Equal(64, camera.MaximumResolution);
        camera.MaximumResolution = 100000;
        Assert.Equal(8192, camera.MaximumResolution);
        camera.MinimumResolution = -5;
        Assert.Equal(0, camera.MinimumResolution);
        camera.ShadowClipPlane = -1;
        Assert.Equal(0, camera.ShadowClipPlane);
        // The global settings clamp by themselves, with no camera involved.
        var settings = new PerlanRenderPipelineGlobalSettings { ShadowClipPlane = -3 };
        Assert.Equal(0, settings.ShadowClipPlane);
    }

    [Fact]
    public void Becoming_an_overlay_clears_depth_alone_and_becoming_a_base_again_clears_to_the_sky()
    {
        var camera = AddCamera();
        camera.Camera.Clear = CameraClear.Color;
        camera.RenderType = RenderType.Base;
        Assert.Equal(CameraClear.Color, camera.Camera.Clear);
        camera.RenderType = RenderType.Overlay;
        Assert.Equal(CameraClear.Depth, camera.Camera.Clear);
        // A clear mode picked by hand survives when the type is written again with the value it
        // already has: the setter acts on a change of type.
        camera.Camera.Clear = CameraClear.Color;
        camera.RenderType = RenderType.Overlay;
        Assert.Equal(CameraClear.Color, camera.Camera.Clear);
        // Going back to base sets the skybox and does not restore the colour clear that was there
        // before the overlay.
        camera.RenderType = RenderType.Base;
        Assert.Equal(CameraClear.Skybox, camera.Camera.Clear);
    }

    [Fact]
    public void The_stack_takes_the_active_overlays_in_order_with_the_base_rectangle_and_hdr()
    {
        // Half the screen's width and HDR are set on the base alone, so the checks below show that
        // an overlay took them over from it.
        var main = AddCamera();
        (main.Camera.Viewport, main.HDR) = (new Rect(0.5f, 0, 0.5f, 1), true);
        var (first, inactive, asBase, second) = (AddCamera("First"), AddCamera("Inactive"), AddCamera("Base"), AddCamera("Second"));
        (first.RenderType, inactive.RenderType, second.RenderType) = (RenderType.Overlay, RenderType.Overlay, RenderType.Overlay);
        // Multisampling makes a camera need a readable buffer. An active and an inactive overlay
        // both ask for it, to show which of them counts.
        second.MultiSampleAntiAliasing = true;
        inactive.MultiSampleAntiAliasing = true;
        inactive.Node.SetActive(false);
        var unset = new SceneNode("Plain").AddComponent<Camera>();
        // Four entries must be skipped: a null, an overlay on an inactive node, a pipeline camera
        // that is not an overlay, and a camera with no pipeline component.
        main.Overlays.AddRange([first.Camera, null, inactive.Camera, asBase.Camera, unset, second.Camera]);

        // The caller puts the base in the list itself, and the result holds it once, ahead of the
        // overlays.
        var cameras = new List<Camera> { main.Camera };
        main.GetCameraStack(cameras);
        Assert.Equal(["Main", "First", "Second"], cameras.Select(camera => camera.Node.Name));
        Assert.Equal(main.Camera.PixelRect, second.Camera.PixelRect);
        Assert.True(second.HDR);
        // By now the plain camera has a pipeline component, though it was left out of the stack.
        Assert.NotNull(unset.Node.GetComponent<PerlanRenderCamera>());

        Assert.True(main.ReadableBuffer, "An overlay in the stack that needs a readable buffer makes the base need one.");
        // With this flag off and the full viewport back, the inactive overlay is the one camera
        // still asking for multisampling. HDR is still on and does not call for a readable buffer
        // by itself.
        second.MultiSampleAntiAliasing = false;
        main.Camera.Viewport = new Rect(0, 0, 1, 1);
        Assert.False(main.ReadableBuffer, "An inactive overlay counts for nothing.");

        var stackOfOverlay = new List<Camera>();
        first.GetCameraStack(stackOfOverlay);
        Assert.Empty(stackOfOverlay);
    }

    [Fact]
    public void A_preset_is_written_through_the_camera_rules_and_read_back_with_the_combined_readable_flag()
    {
        var camera = AddCamera();
        var group = new ImageProcessorGroup();
        var preset = new CameraQuailitySetting
        {
            MaximumResolution = 20, MinimumResolution = -4, ShadowClipPlane = -1, HDR = true, MultiSampleAntiAliasing = true,
            CreateColorTexture = true, ColorTextureMips = true, CreateDepthTexture = true, CreateMotionTexture = true,
            IsStoreColorTexture = true, IsStoreDepthTexture = true, PreRenderedDepth = true, PostProcessing = group,
        };
        preset.Write(camera);
        // 20 became 64, and -4 and -1 became 0: the same bounds as for direct writes.
        Assert.Equal((64, 0, 0f), (camera.MaximumResolution, camera.MinimumResolution, camera.ShadowClipPlane));
        Assert.True(camera.HDR && camera.MultiSampleAntiAliasing && camera.CreateColorTexture && camera.CreateMotionTexture);
        Assert.True(camera.IsStoreColorTexture && camera.IsStoreDepthTexture && camera.PreRenderedDepth);
        Assert.False(camera.ColorTextureMips || camera.CreateDepthTexture, "Mipmaps and the depth copy stay with the preset.");
        Assert.Same(group, camera.PostProcessing);

        var back = new CameraQuailitySetting();
        // ReadableBuffer was not set on the preset or the camera, so the value read back is the
        // camera's combined answer.
        back.Read(camera);
        Assert.True(back.ReadableBuffer, "Multisampling makes the buffer readable.");
        Assert.Equal((64, 0f), (back.MaximumResolution, back.ShadowClipPlane));
        Assert.False(back.CreateDepthTexture);
    }

    [Fact]
    public void Cloning_global_settings_copies_the_pipeline_fields_too()
    {
        var source = new PerlanRenderPipelineGlobalSettings
        {
            ShadowClipPlane = 25, ShadowmapResolution = TextureResolution._2048, SoftShadow = true,
            LightCookiesResolution = TextureResolution._512, Stripping = false,
            RetainLightMode = PerlanRenderPipelineGlobalSettings.RemainMixedLightMode.Shadowmask, UseLightProbe = false,
        };
        var copy = new PerlanRenderPipelineGlobalSettings();
        copy.Clone(source);
        Assert.Equal((25f, TextureResolution._2048, true, TextureResolution._512, false), (copy.ShadowClipPlane, copy.ShadowmapResolution, copy.SoftShadow, copy.LightCookiesResolution, copy.Stripping));
        Assert.Equal(PerlanRenderPipelineGlobalSettings.RemainMixedLightMode.Shadowmask, copy.RetainLightMode);
        Assert.False(copy.UseLightProbe);
        // A source without the pipeline's own fields leaves those of the copy alone, so the 25
        // stays.
        copy.Clone(new TarnelRenderPipelineGlobalSettings());
        Assert.Equal(25f, copy.ShadowClipPlane);
    }
}

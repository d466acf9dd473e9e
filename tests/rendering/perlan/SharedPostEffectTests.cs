/*
 * Checks that effect instances which hold on to their pictures between frames still draw correctly
 * when one instance runs more than once in a frame. The constructor registers pipeline settings
 * from a file and builds a shadowed scene, and Lit switches on the camera's buffers. The tests
 * then reuse the effect fields, either twice in one chain or through one ImageProcessorGroup given
 * to two cameras. The pattern is to capture several frames, keep the last, attach a new
 * RecordingDevice, capture again and demand a difference of zero.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// Effects that keep their pictures, run more than once a frame: listed twice in one chain, or shared by two cameras, they
/// give what a new device draws.
/// </summary>
public sealed class SharedPostEffectTests : PerlanScene
{
    private const string FullSettings = """
        {
          "$type": "PerlanRenderPipelineGlobalSettings", "m_LightCulling": "PerTile", "m_ShadowmapResolution": "_512",
          "m_SoftShadow": true, "m_LightCookiesResolution": "_256"
        }
        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the effects start without
    /// pictures from another case, while within a case they carry them from frame to frame.
    /// </summary>
    private readonly Bloom _bloom = new();
    private readonly Vignette _vignette = new() { Intensity = 0.4f };
    private readonly ToneMapping _tone = new() { Tone = ToneMapping.ToneType.ACES };

    /// <summary>
    /// The settings file has to be on disk before AssetFolder can load it, and the loaded object is
    /// what gets registered.
    /// </summary>
    public SharedPostEffectTests()
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "full.asset.json"), FullSettings);
        var full = new AssetFolder(Host.DataFolder).Load<PerlanRenderPipelineGlobalSettings>("full.asset.json")!;
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(full);
        LightScenes.BuildShadowScene(Camera);
        Lit(Perlan);
    }

    [Theory]
    [InlineData("vignette")]
    [InlineData("tone")]
    [InlineData("bloom")]
    public void An_effect_listed_twice_in_a_chain_draws_as_a_new_device_draws(string twice)
    {
        // This picks an instance that is already in the chain, not a second one, so the group
        // holds four entries but three effects. For "bloom" the order is bloom, vignette, tone,
        // then the same bloom again.
        ImageProcessor effect = twice switch { "vignette" => _vignette, "tone" => _tone, _ => _bloom };
        Perlan.PostProcessing = Group(_bloom, _vignette, _tone, effect);
        Capture();
        Capture();
        var kept = Capture();
        RecordingDevice.Attach();
        var fresh = Capture();
        Assert.Equal(0, Scene.Difference(kept, fresh));
    }

    [Fact]
    public void Effects_shared_by_a_camera_that_draws_into_a_texture_first_give_each_camera_what_a_new_device_draws()
    {
        var target = new RenderTexture(new RenderTextureDescriptor(Width / 2, Height / 2));
        // Depth -1 puts this camera before the main one. Its target is half as wide and half as
        // high, so the shared effects meet two sizes within one frame.
        var side = AddCamera("Side", depth: -1);
        side.TargetTexture = target;
        side.Transform.position = Camera.Transform.position + new Vector3(1, 0.5f, 0);
        side.Transform.rotation = Camera.Transform.rotation;
        var group = Group(_bloom, _vignette, _tone);
        Lit(side.Node.AddComponent<PerlanRenderCamera>()).PostProcessing = group;
        Perlan.PostProcessing = group;
        Capture();
        Capture();
        var kept = Capture();
        // Must be read before the next capture, which draws into the same texture again.
        var keptSide = target.ReadBack();
        RecordingDevice.Attach();
        var fresh = Capture();
        var freshSide = target.ReadBack();
        Assert.Equal(0, Scene.Difference(keptSide, freshSide));
        Assert.Equal(0, Scene.Difference(kept, fresh));
    }

    [Theory]
    [InlineData(CameraClear.Depth)]
    [InlineData(CameraClear.Nothing)]
    public void Effects_shared_by_a_camera_drawn_over_the_first_give_what_a_new_device_draws_as_the_scene_moves(CameraClear clear)
    {
        var over = AddCamera("Over", depth: 1);
        over.Clear = clear;
        over.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        over.Transform.position = Camera.Transform.position + new Vector3(-1, 0.5f, 0);
        over.Transform.rotation = Camera.Transform.rotation;
        var group = Group(_bloom, _vignette, _tone);
        Lit(over.Node.AddComponent<PerlanRenderCamera>()).PostProcessing = group;
        Perlan.PostProcessing = group;
        Capture();
        Capture();
        var box = Scenes.FindComponents<MeshRenderer>().First();
        // Moves the box after two settled frames, so a picture kept from before the move would
        // show up as a difference.
        box.Transform.position += new Vector3(0.5f, 0, 0);
        Capture();
        var kept = Capture();
        RecordingDevice.Attach();
        // This frame is thrown away so that both sides compare a second frame: the second after
        // the move, and the second on the new device.
        Capture();
        Assert.Equal(0, Scene.Difference(kept, Capture()));
    }

    private static ImageProcessorGroup Group(params ImageProcessor[] effects)
    {
        var group = new ImageProcessorGroup();
        group.Processors.AddRange(effects);
        return group;
    }

    private static PerlanRenderCamera Lit(PerlanRenderCamera camera)
    {
        (camera.HDR, camera.MultiSampleAntiAliasing, camera.PreRenderedDepth) = (true, true, true);
        (camera.CreateColorTexture, camera.CreateDepthTexture) = (true, true);
        camera.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        return camera;
    }
}

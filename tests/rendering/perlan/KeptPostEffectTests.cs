/*
 * Tests when post effects may be reused from an earlier frame by comparing pictures of one scene.
 * The constructor builds a lit scene with bloom, vignette and tone mapping; a test captures it
 * until the effects are kept, alters something, and captures again. Attaching a RecordingDevice
 * then forces everything to be drawn anew, which gives the reference picture, and its list of
 * calls shows which shaders drew. Other tests count textures, allocations and live meshes to check
 * that kept results cost nothing in a still frame and are let go when post-processing stops.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// A camera with every feature on keeps the glow of its bloom and the pictures of its bloom, vignette and tone mapping while
/// nothing that they read changes, and draws them again, as a new device would, when anything does.
/// </summary>
public sealed class KeptPostEffectTests : PerlanScene
{
    private const string FullSettings = """
        {
          "$type": "PerlanRenderPipelineGlobalSettings", "m_LightCulling": "PerTile", "m_ShadowmapResolution": "_512",
          "m_SoftShadow": true, "m_LightCookiesResolution": "_256"
        }
        """;

    /// <summary>
    /// Beginnings of the shader names that PostDraws counts. Those ending in a slash match whatever
    /// follows the shader's name in a recorded call.
    /// </summary>
    private static readonly string[] PostShaders = ["Hidden/Tarnel/Bloom/", "Hidden/Tarnel/Vignette", "Hidden/Tarnel/ToneMapping/"];

    private readonly List<MeshRenderer> _boxes;
    private readonly Bloom _bloom = new();
    private readonly Vignette _vignette = new() { Intensity = 0.4f };
    private readonly ToneMapping _tone = new() { Tone = ToneMapping.ToneType.ACES };

    public KeptPostEffectTests()
    {
        // The settings are loaded from the host's data folder, so the file has to be written
        // before the AssetFolder reads it.
        File.WriteAllText(Path.Combine(Host.DataFolder, "full.asset.json"), FullSettings);
        var full = new AssetFolder(Host.DataFolder).Load<PerlanRenderPipelineGlobalSettings>("full.asset.json")!;
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(full);
        // Change relies on this scene: it needs a first box with a material, a sun, and a spot
        // light whose cookie is a Texture2D.
        _boxes = LightScenes.BuildShadowScene(Camera);
        (Perlan.HDR, Perlan.MultiSampleAntiAliasing, Perlan.PreRenderedDepth) = (true, true, true);
        (Perlan.CreateColorTexture, Perlan.CreateDepthTexture) = (true, true);
        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        var effects = new ImageProcessorGroup();
        effects.Processors.AddRange([_bloom, _vignette, _tone]);
        Perlan.PostProcessing = effects;
        // The bloom gets a white 4 by 4 texture, 16 pixels, so that a later test case can edit the
        // pixels of a texture already in use instead of assigning a new one.
        var weights = new Texture2D(4, 4);
        weights.SetPixels([.. Enumerable.Repeat(new Color32(255, 255, 255, 255), 16)]);
        _bloom.IntensityTexture = weights;
    }

    [Theory]
    [InlineData("move a box")]
    [InlineData("recolour a box's material")]
    [InlineData("turn the sun")]
    [InlineData("dim the spot light")]
    [InlineData("edit the cookie's pixels")]
    [InlineData("move the camera")]
    [InlineData("lower the bloom's threshold")]
    [InlineData("widen the bloom's scatter")]
    [InlineData("give the bloom one level")]
    [InlineData("strengthen the vignette")]
    [InlineData("raise the exposure")]
    [InlineData("narrow the camera's viewport")]
    [InlineData("switch multisampling off")]
    [InlineData("switch HDR off")]
    [InlineData("change the background colour")]
    [InlineData("edit the bloom's intensity texture")]
    [InlineData("clear to the sky")]
    [InlineData("brighten the sky")]
    public void After_a_change_the_kept_effects_are_what_a_new_device_draws(string change)
    {
        // The sky must already be showing before the first capture, so that the exposure is the
        // one thing that changes between the pictures.
        if (change == "brighten the sky")
        {
            (Camera.Clear, RenderSettings.Skybox) = (CameraClear.Skybox, new Material(TarnelShaders.Find("Tarnel/Skybox")!));
            Camera.Transform.rotation = Quaternion.Euler(-20, 0, 0);
        }

        // The first capture draws the effects and the second can reuse them, so the change below
        // meets effects that are already kept.
        Capture();
        var before = Capture();
        Change(change);
        var kept = Capture();
        var device = RecordingDevice.Attach();
        var fresh = Capture();
        // Without this, the reference itself might be a reused picture and the comparison below
        // would prove nothing.
        Assert.True(PostDraws(device) > 0, "A new device draws the effects anew.");
        // A change that does not show would let a stale picture pass, so the change must alter at
        // least something in the image.
        Assert.True(Scene.Difference(before, fresh) > 0, $"To {change} changes the picture.");
        Assert.Equal(0, Scene.Difference(kept, fresh));
    }

    [Theory]
    [InlineData("HDR")]
    [InlineData("multisampling")]
    public void Switched_off_for_a_frame_and_on_again_the_kept_effects_are_what_a_new_device_draws(string feature)
    {
        // Sets the one feature under test and leaves the other as the constructor set it, which is
        // on.
        void Switch(bool on)
        {
            if (feature == "HDR")
            {
                Perlan.HDR = on;
            }
            else
            {
                Perlan.MultiSampleAntiAliasing = on;
            }
        }

        Capture();
        Capture();
        // Exactly one frame is drawn without the feature, between frames that have it, so results
        // kept from either state could be mistaken for current ones when it returns.
        Switch(false);
        Capture();
        Switch(true);
        var kept = Capture();
        RecordingDevice.Attach();
        Assert.Equal(0, Scene.Difference(kept, Capture()));
    }

    [Fact]
    public void A_still_frame_with_kept_effects_allocates_nothing()
    {
        // Three frames go first so that what is created once, such as the kept textures, is not
        // counted against the measured frame.
        Host.Step(3);
        Assert.Equal(0, Allocations.Of(() => Host.Step()));
    }

    [Fact]
    public void A_still_scene_draws_its_objects_and_presents_the_kept_picture_without_drawing_an_effect_or_resolving()
    {
        Capture();
        var device = RecordingDevice.Attach();
        var drawn = Capture();
        // The first frame on the new device must draw the bloom; this also shows that the recorded
        // names have the expected form, so the zero count below means something.
        Assert.Contains(device.Calls, call => call.StartsWith("draw Hidden/Tarnel/Bloom/", StringComparison.Ordinal));

        // Only calls of the second, still frame are to be counted.
        device.ClearCalls();
        Assert.Equal(0, Scene.Difference(drawn, Capture()));
        Assert.Equal(0, PostDraws(device));
        // Only the effects are reused; the scene's objects are still drawn each frame.
        Assert.Contains(device.Calls, call => call.StartsWith("draw Tarnel/Forward Lit/", StringComparison.Ordinal));

        // The copies of the colour and depth hold what they would be made of already, and no effect reads the colour.
        Assert.DoesNotContain(device.Calls, call => call.StartsWith("resolve", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Kept Vignette")]
    [InlineData("Kept Bloom")]
    public void An_effect_listed_twice_draws_the_second_time_into_the_chain_and_not_into_the_picture_it_reads(string kept)
    {
        // The same instance is added again at the end, giving for example bloom, vignette, tone
        // mapping, bloom.
        Perlan.PostProcessing!.Processors.Add(kept == "Kept Bloom" ? _bloom : _vignette);
        Capture();
        var device = RecordingDevice.Attach();
        var fresh = Capture();
        // The kept texture is bound as a target once, for the first use. The second use reads a
        // picture derived from it and so must draw elsewhere. The trailing space keeps longer
        // names with the same beginning out of the count.
        Assert.Single(device.Calls, call => call.StartsWith("bind " + kept + " ", StringComparison.Ordinal));
        Assert.Equal(0, Scene.Difference(fresh, Capture()));
    }

    [Fact]
    public void An_effect_before_them_that_keeps_nothing_has_them_draw_every_frame()
    {
        Camera.Node.AddComponent<Reddens>();
        Capture();
        var device = RecordingDevice.Attach();
        var fresh = Capture();
        // What is counted below is a frame in which nothing changed, so its draws come from the
        // effect in front and not from a first drawing.
        device.ClearCalls();
        Assert.Equal(0, Scene.Difference(fresh, Capture()));
        // The bloom's bright parts, two blurs of each of its two levels, their merge and its combine; the vignette; the tone.
        Assert.Equal(9, PostDraws(device));
    }

    [Fact]
    public void A_render_texture_that_an_object_reads_and_nothing_vouches_for_is_read_again_every_frame()
    {
        var painted = new RenderTexture(new RenderTextureDescriptor(8, 8));
        Paint(painted, Color.White);
        _boxes[0].SharedMaterial = new Material(LightScenes.LitShader) { MainTexture = painted };
        Capture();
        var before = Capture();
        // The material still refers to the same texture object; only its contents differ, and they
        // were changed outside the camera's drawing.
        Paint(painted, new Color(0.1f, 0.1f, 0.9f));
        var kept = Capture();
        RecordingDevice.Attach();
        // Contents painted on the earlier device are not on the new one, so the same colour is
        // painted again before the reference is captured.
        Paint(painted, new Color(0.1f, 0.1f, 0.9f));
        var fresh = Capture();
        Assert.True(Scene.Difference(before, fresh) > 0, "The painted texture shows.");
        Assert.Equal(0, Scene.Difference(kept, fresh));
    }

    [Fact]
    public void A_camera_that_stops_post_processing_gives_the_kept_textures_back_to_the_pool_which_frees_them()
    {
        // Ten frames let the number of textures settle before it is taken as the base.
        DrawFrames(10);

        var processed = Capture();
        var withEffects = Texture.Count;
        var effects = Perlan.PostProcessing;
        Perlan.PostProcessing = null;
        // The pool frees unused textures only after some frames, so the count is read after
        // thirty.
        DrawFrames(30);

        // The glow and the three pictures, beside the temporaries of the chain and the pyramid.
        Assert.True(Texture.Count <= withEffects - 4, $"{withEffects} textures before, {Texture.Count} after.");

        Perlan.PostProcessing = effects;
        Assert.Equal(0, Scene.Difference(processed, Capture()));
    }

    [Fact]
    public void A_destroyed_mesh_is_not_kept_alive_once_the_camera_stops_post_processing()
    {
        var mesh = LightScenes.DrawnAndDestroyed(new Vector3(1, 1, 5), () => Capture());
        Perlan.PostProcessing = null;
        DrawFrames(30);

        // Objects with finalizers survive the first collection; the second one reclaims them after
        // their finalizers have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(mesh.IsAlive, "Nothing holds the destroyed mesh.");
    }

    /// <summary>
    /// Counts recorded draws whose shader name begins with one of PostShaders; a call counts once
    /// at most.
    /// </summary>
    private static int PostDraws(RecordingDevice device) => device.Calls.Count(
        call => PostShaders.Any(shader => call.StartsWith("draw " + shader, StringComparison.Ordinal)));

    /// <summary>
    /// Fills the texture by clearing it in a command list of its own, executed apart from any
    /// camera.
    /// </summary>
    private static void Paint(RenderTexture texture, Color color)
    {
        using var commands = new CommandList();
        commands.SetRenderTarget(texture);
        commands.ClearTarget(ClearFlags.Color, color);
        Graphics.Execute(commands);
    }

    /// <summary>
    /// Carries out the change named by a test case. The names must match the InlineData strings
    /// exactly, and an unknown one throws, so a misspelt case fails instead of testing nothing.
    /// </summary>
    private void Change(string change)
    {
        var sun = RenderSettings.Sun!;
        switch (change)
        {
            case "move a box":
                _boxes[0].Transform.position += new Vector3(0.5f, 0, 0);
                break;
            case "recolour a box's material":
                // The colour is edited on the material in use, so the box keeps the same material
                // object and only its value differs.
                _boxes[0].SharedMaterial!.Color = new Color(0.2f, 0.9f, 0.3f);
                break;
            case "turn the sun":
                sun.Transform.rotation = Quaternion.LookRotation(new Vector3(-1, -1, 0.5f));
                break;
            case "dim the spot light":
                Scenes.FindComponents<Light>().First(light => light.Type == LightType.Spot).Intensity = 6;
                break;
            case "edit the cookie's pixels":
                var cookie = (Texture2D)Scenes.FindComponents<Light>().First(light => light.Type == LightType.Spot).Cookie!;
                // The light keeps the same cookie object; just its pixels change, one white value
                // for each of Width times Height.
                cookie.SetPixels([.. Enumerable.Repeat(new Color32(255, 255, 255, 255), cookie.Width * cookie.Height)]);
                break;
            case "move the camera":
                Camera.Transform.position += new Vector3(0.3f, 0.2f, 0);
                break;
            case "lower the bloom's threshold":
                _bloom.Threshold = 0.4f;
                break;
            case "widen the bloom's scatter":
                _bloom.Scatter = 0.95f;
                break;
            case "give the bloom one level":
                _bloom.Interations = 1;
                break;
            case "strengthen the vignette":
                _vignette.Intensity = 0.9f;
                break;
            case "raise the exposure":
                _tone.Exposure = 1;
                break;
            case "narrow the camera's viewport":
                Camera.Viewport = new Rect(0, 0, 0.5f, 1);
                break;
            case "switch multisampling off":
                Perlan.MultiSampleAntiAliasing = false;
                break;
            case "switch HDR off":
                Perlan.HDR = false;
                break;
            case "change the background colour":
                Camera.BackgroundColor = new Color(0.9f, 0.9f, 0.2f);
                break;
            case "edit the bloom's intensity texture":
                ((Texture2D)_bloom.IntensityTexture!).SetPixels([.. Enumerable.Repeat(new Color32(40, 40, 40, 255), 16)]);
                break;
            case "clear to the sky":
                (Camera.Clear, RenderSettings.Skybox) = (CameraClear.Skybox, new Material(TarnelShaders.Find("Tarnel/Skybox")!));
                break;
            case "brighten the sky":
                // Needs a skybox that is already set, which the test does for this case before its
                // first capture.
                RenderSettings.Skybox!.SetFloat("_Exposure", 2);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "No such change.");
        }
    }
}

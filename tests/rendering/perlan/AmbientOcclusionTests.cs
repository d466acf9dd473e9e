/*
 * Tests screen-space ambient occlusion by comparing captured pictures and by reading the calls a
 * recording device saw. The scene is an inner corner with an open floor beside it, drawn with the
 * depth rendered beforehand, which the occlusion pass needs. One group of tests checks that
 * occlusion kept from an earlier frame is reused only while nothing relevant has changed. The
 * others check where it darkens, how it reads multisampled depth, when the pass stays out and how
 * settings reach the shader.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class AmbientOcclusionTests : PerlanScene
{
    /// <summary>
    /// Points in the world whose brightness is compared: the corner must darken, while the open
    /// floor must hardly change.
    /// </summary>
    private static readonly Vector3 Corner = LightScenes.OcclusionCorner;
    private static readonly Vector3 OpenFloor = new(-2.2f, -1, 4.5f);

    public AmbientOcclusionTests()
    {
        Wall = LightScenes.AddOcclusionCorner(Camera);
        // Set for all tests here; the one about missing depth turns it off again.
        Perlan.PreRenderedDepth = true;
    }

    /// <summary>
    /// Kept so that a test can move it, reshape it or change its material.
    /// </summary>
    private MeshRenderer Wall { get; }

    [Theory]
    [InlineData("move the wall", false)]
    [InlineData("move the wall", true)]
    [InlineData("edit the wall's mesh", false)]
    [InlineData("give the wall a material without a depth pass", true)]
    [InlineData("move the camera", false)]
    [InlineData("move the camera", true)]
    [InlineData("widen the radius", false)]
    [InlineData("lower the intensity", true)]
    [InlineData("switch multisampling on", false)]
    public void After_a_change_the_kept_occlusion_is_what_a_fresh_one_is(string change, bool multisampled)
    {
        (Perlan.ReadableBuffer, Perlan.MultiSampleAntiAliasing) = (multisampled, multisampled);
        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        // The first capture fills the kept occlusion, so the picture taken next is one that may
        // already reuse it.
        Capture();
        var before = Capture();
        switch (change)
        {
            case "move the wall":
                Wall.Transform.position += new Vector3(0, 0, -0.6f);
                break;
            case "edit the wall's mesh":
                var mesh = Wall.Mesh!;
                // The mesh object stays the same and only its vertices change, so comparing
                // references would miss the edit.
                mesh.SetVertices([.. mesh.GetVertices().Select(vertex => vertex * 0.5f)]);
                break;
            case "give the wall a material without a depth pass":
                // Without a depth pass the wall drops out of the depth that the occlusion is
                // worked out from, though it is still drawn.
                Wall.SharedMaterial = new Material(Shader.Unlit);
                break;
            case "move the camera":
                Camera.Transform.position += new Vector3(0.3f, 0.2f, 0);
                break;
            case "widen the radius":
                Perlan.SSAO.Radius = 1.5f;
                break;
            case "lower the intensity":
                Perlan.SSAO.Intensity = 0.3f;
                break;
            case "switch multisampling on":
                (Perlan.ReadableBuffer, Perlan.MultiSampleAntiAliasing) = (true, true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "No such change.");
        }

        var kept = Capture();
        // Releasing the pass drops what it kept and forces the next capture to work the occlusion
        // out anew, which gives the reference picture.
        Perlan.SSAO.Release();
        var fresh = Capture();
        // Guards the comparison below: if the change made no visible difference, stale occlusion
        // would match as well.
        Assert.True(Scene.Difference(before, fresh) > 0, $"To {change} changes the picture.");
        Assert.Equal(0, Scene.Difference(kept, fresh));
    }

    [Fact]
    public void A_still_scene_keeps_its_occlusion_and_a_new_device_works_it_out_again()
    {
        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        var before = Capture();
        var device = RecordingDevice.Attach();
        Assert.Equal(0, Scene.Difference(before, Capture()));
        // The newly attached device holds nothing yet, so the occlusion is drawn in full, in three
        // draws; the next frame needs none.
        Assert.Equal(3, OcclusionDraws(device));

        device.ClearCalls();
        Assert.Equal(0, Scene.Difference(before, Capture()));
        Assert.Equal(0, OcclusionDraws(device));
    }

    /// <summary>
    /// Counts draws with any pass of the occlusion shader, since the recorded name goes on with the
    /// pass after the last slash.
    /// </summary>
    private static int OcclusionDraws(RecordingDevice device) =>
        device.Calls.Count(call => call.StartsWith("draw Hidden/Tarnel/ScreenSpaceAmbientOcclusion/", StringComparison.Ordinal));

    [Fact]
    public void Occlusion_darkens_an_inner_corner_and_not_an_open_floor()
    {
        var plain = Capture("perlan-ao-off");
        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        var occluded = Capture("perlan-ao-on");
        // The sample point is 0.05 above the corner and 0.15 in front of it, near enough to both
        // surfaces to be occluded.
        var (cornerBefore, cornerAfter) = (At(plain, Corner + new Vector3(0, 0.05f, -0.15f)), At(occluded, Corner + new Vector3(0, 0.05f, -0.15f)));
        var (floorBefore, floorAfter) = (At(plain, OpenFloor), At(occluded, OpenFloor));
        Assert.True(cornerAfter < cornerBefore * 0.9f, $"The corner darkens: {cornerBefore} to {cornerAfter}.");
        // The floor may lose 5 percent and gain 1, which leaves a clear gap to the corner's loss
        // of more than 10.
        Assert.InRange(floorAfter, floorBefore * 0.95f, floorBefore * 1.01f);
        Assert.Contains(Perlan.SSAO, Asset.Renderer.Passes);

        // The occlusion goes with the pass: a camera drawn without it reads none.
        Perlan.AmbientType = AMBIENT_TYPES.NONE;
        Assert.InRange(Scene.Difference(Capture(), plain), 0, 1);
        Assert.DoesNotContain(ScreenSpaceAmbientOcclusionPass<PerlanRenderContext>.KW_AMBIENT_OCCLUSION, Shader.GlobalKeywords);
    }

    [Fact]
    public void On_a_multisampled_camera_the_depth_is_read_by_sample_and_nothing_is_resolved_for_the_occlusion()
    {
        (Perlan.ReadableBuffer, Perlan.MultiSampleAntiAliasing) = (true, true);
        // Captured with multisampling already on, so that the two pictures differ by the occlusion
        // alone.
        var plain = Capture();
        Perlan.AmbientType = AMBIENT_TYPES.SCREEN_SPACE;
        Capture();
        var device = RecordingDevice.Attach();
        var occluded = Capture("perlan-ao-multisampled");
        // Cuts out the calls from the pass's begin mark up to the first end mark. If the mark were
        // missing the list would be empty, which the check for the occlusion draw catches before
        // the one for resolves could pass for nothing.
        var occlusion = device.Calls.SkipWhile(call => call != "begin ScreenSpaceAmbientOcclusion").TakeWhile(call => call != "end")
            .ToList();
        Assert.Contains("draw Hidden/Tarnel/ScreenSpaceAmbientOcclusion/Occlusion", occlusion);
        Assert.DoesNotContain(occlusion, call => call.StartsWith("resolve", StringComparison.Ordinal));
        var corner = Corner + new Vector3(0, 0.05f, -0.15f);
        Assert.True(
            At(occluded, corner) < At(plain, corner) * 0.9f, $"The corner darkens: {At(plain, corner)} to {At(occluded, corner)}.");
        Assert.InRange(At(occluded, OpenFloor), At(plain, OpenFloor) * 0.95f, At(plain, OpenFloor) * 1.01f);
    }

    [Fact]
    public void Without_pre_rendered_depth_the_pass_stays_out_and_the_keyword_off()
    {
        (Perlan.AmbientType, Perlan.PreRenderedDepth) = (AMBIENT_TYPES.SCREEN_SPACE, false);
        var device = RecordingDevice.Attach();
        Capture();
        Assert.DoesNotContain(Perlan.SSAO, Asset.Renderer.Passes);
        // Besides the pass and the keyword, the temporary target must not be touched either, or
        // memory would be spent on an effect that is off.
        Assert.DoesNotContain(device.Calls, call => call.Contains("_SSAOTemp", StringComparison.Ordinal));
        Assert.DoesNotContain(ScreenSpaceAmbientOcclusionPass<PerlanRenderContext>.KW_AMBIENT_OCCLUSION, Shader.GlobalKeywords);
    }

    [Fact]
    public void Settings_are_clamped_and_the_fade_distance_is_handed_on_inverted()
    {
        var pass = Perlan.SSAO;
        Assert.Equal(new Vector4(0.5f, 1, 0, 0), pass.Params0);
        (pass.Radius, pass.Intensity, pass.Density, pass.FadeDistance, pass.FadeIntensity) = (-1, 2, -1, 4, 3);
        Assert.Equal(new Vector4(0, 1, 0, 0.25f), pass.Params0);
        Assert.Equal(new Vector4(0.2f, 1, 0, 0), pass.Params1);
    }

    /// <summary>
    /// Projects a world point to the 0 to 1 range of the viewport and reads the red channel of the
    /// pixel there. The point must be in view, as a coordinate of 1 would already fall one pixel
    /// past the edge.
    /// </summary>
    private float At(Texture2D picture, Vector3 world)
    {
        var point = Camera.WorldToViewportPoint(world);
        return picture.GetPixel((int)(point.x * picture.Width), (int)(point.y * picture.Height)).r;
    }
}

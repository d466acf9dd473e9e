/*
 * Puts blur effects on the camera, a texture or a backdrop and measures how much they soften a
 * black and white checkerboard. Frame steps the host once, so that changed settings take effect,
 * then captures and saves the picture. Greyness turns a picture into a number, and the thresholds
 * 0.02 and 0.15 separate a sharp board from a blurred one. Components that do their work on being
 * enabled are configured on an inactive node, which is then switched on.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.ScreenEffects;

public sealed class ScreenBlurTests : ScreenScene
{
    [Fact]
    public void The_mask_blur_blurs_the_board_and_with_no_iterations_shows_the_down_sampled_copy()
    {
        var sharp = Frame("sharp");
        Assert.True(Greyness(sharp) < 0.02f);

        var effect = Camera.Node.AddComponent<MaskBlurEffect>();
        effect.BlurShader = PlayroomShader("MaskBlurEffect");
        (effect.DownSampleNum, effect.BlurIterations, effect.BlurSpreadSize) = (1, 2, 1);
        Assert.True(Greyness(Frame("mask-blur")) > 0.15f);

        effect.BlurIterations = 0;
        var copy = Frame("mask-blur-no-iterations");
        // With a DownSampleNum of 1 the reference is made with a shift of 1, so both pictures go
        // through half size and back.
        Assert.Equal(0, Difference(copy, DownSampledCopy(sharp, 1)), 2);
    }

    [Fact]
    public void A_mask_limits_the_blur_to_its_white_half_and_without_a_mask_the_post_effect_still_mixes()
    {
        var effect = Camera.Node.AddComponent<MaskBlurEffect_Layer>();
        // The effect is handed no shader, so it has to find one by name. A shader already
        // registered under that name is destroyed first, so that the one loaded next is found.
        Shader.Find(MaskBlurEffect_Layer.ShaderName)?.Destroy();
        PlayroomShader("MaskBlurEffect3");
        (effect.DownSampleNum, effect.BlurIterations, effect.isMask) = (1, 2, true);
        effect.MaskTex = HalfWhite();
        var picture = Frame("mask-left-half");
        // The columns from 60 to 99 are left out, since the edge between the mask's white and
        // black halves falls there.
        Assert.True(Greyness(picture, 0, 60) > 0.15f);
        Assert.True(Greyness(picture, 100, Width) < 0.02f);

        // The mask is taken away while isMask stays true, and the right side, sharp a moment ago,
        // must now blur as well.
        effect.MaskTex = null;
        Assert.True(Greyness(Frame("mask-none"), 100, Width) > 0.15f);
    }

    [Fact]
    public void The_layer_blur_and_the_reduced_blur_follow_the_settings_of_the_last_one_to_start()
    {
        PlayroomShader("ReducedBlur");
        var first = Camera.Node.AddComponent<ReducedBlurEffect>();
        // The first effect has to start before the second exists, because the last one to start
        // decides the settings for both.
        Host.Step();
        var second = new SceneNode("Other").AddComponent<ReducedBlurEffect>();
        (second.DownSampleNum, second.BlurSpreadSize, second.BlurIterations) = (1, 2, 4);
        Host.Step(2);
        Assert.Equal((1, 2f, 4), (first.DownSampleNum, first.BlurSpreadSize, first.BlurIterations));
        Assert.True(Greyness(Frame("reduced-blur")) > 0.15f);

        // Written by code into one instance, a value is overwritten by the class-wide copy in the next frame.
        first.BlurIterations = 1;
        Host.Step();
        Assert.Equal(4, first.BlurIterations);
    }

    [Fact]
    public void The_cone_blur_and_the_radial_blur_soften_the_board_and_without_a_shader_pass_it_through()
    {
        var cone = Camera.Node.AddComponent<Blur>();
        cone.blurShader = PlayroomShader("ConeBlur");
        (cone.iterations, cone.DownSample) = (3, 2);
        Assert.True(Greyness(Frame("cone-blur")) > 0.15f);

        // With no iterations only the down-sampling softens the board: the cells keep their full contrast inside.
        cone.iterations = 0;
        var downSampled = Frame("cone-blur-no-iterations");
        Assert.True(Greyness(downSampled) > 0.05f);
        // Compares the middles of two neighbouring cells, pixels (5, 5) and (15, 5). One is black
        // and one white, and blur iterations would pull them together.
        Assert.True(MathF.Abs(downSampled.GetPixel(Cell / 2, Cell / 2).r - downSampled.GetPixel(Cell * 3 / 2, Cell / 2).r) > 0.9f);
        // Switched off so that its softening does not reach the radial blur's pictures.
        cone.Enabled = false;

        var radial = Camera.Node.AddComponent<RadialBlurEffect>();
        var sharp = Frame("radial-without-shader");
        Assert.True(Greyness(sharp) < 0.02f);
        radial.shader = PlayroomShader("RadialBlur");
        var zoomed = Frame("radial-blur");
        // Columns 0 to 19 lie at the left edge and 70 to 89 around the centre, from which the
        // radial blur spreads.
        Assert.True(Greyness(zoomed, 0, 20) > Greyness(zoomed, 70, 90) + 0.05f, "the edges blur more than the centre");
    }

    [Fact]
    public void The_texture_blur_keeps_its_result_refuses_a_zero_down_sample_size_and_drops_its_last_material_when_enabled_again()
    {
        var node = new SceneNode("Blurred");
        // Kept inactive until shader, source and size are set, because the blur runs as soon as
        // the component is enabled; no step follows.
        node.SetActive(false);
        var blur = node.AddComponent<MaterialFrameBlurEffect>();
        (blur.BlurShader, blur.sourceTex, blur.DownSampleNum) = (PlayroomShader("MaskBlurEffect"), Checkerboard(64, 32), 0);
        node.SetActive(true);
        // A down-sample setting of 0 leaves the result at the full 64 by 32 of the source.
        Assert.Equal((64, 32), (blur.destRT!.Width, blur.destRT.Height));
        var result = blur.destRT.ReadBack();
        Save(result, "texture-blur");
        // Texel (10, 10) of the source is white, as 10 + 10 is even, so a value well below 1 shows
        // that the blur ran.
        Assert.InRange(result.GetPixel(10, 10).r, 0.2f, 0.8f);

        blur.Enabled = false;
        Assert.Null(blur.destRT);
        // Disabling drops the texture but leaves the material, which is held here to see that the
        // next enabling destroys it and makes another.
        var material = blur.material!;
        blur.Enabled = true;
        Assert.True(material.IsDestroyed);
        Assert.True(blur.material.IsAlive());
        var missing = new SceneNode("No shader").AddComponent<MaterialFrameBlurEffect>();
        Assert.Contains(TakeFailures(), entry => entry.Message.Contains("BlurShader必须设置值"));
        Assert.Null(missing.destRT);
    }

    [Fact]
    public void The_backdrop_blurs_what_its_cameras_see_once_and_fills_the_target_camera_view()
    {
        var eye = AddCamera("Backdrop eye");
        (eye.Orthographic, eye.OrthographicSize) = (true, Camera.OrthographicSize);
        var node = new SceneNode("Backdrop");
        node.SetActive(false);
        var backdrop = node.AddComponent<FrameBlurEffect>();
        backdrop.BlurShader = PlayroomShader("MaskBlurEffect");
        backdrop.BlurCameras.Add(eye);
        backdrop.FrameBlurMaterial = new Material(Shader.Unlit);
        backdrop.TargetCam = Camera;
        node.SetActive(true);

        // The eye has rendered its one picture during activation, so it is off and detached from
        // the texture by now.
        Assert.False(eye.Enabled);
        Assert.Null(eye.TargetTexture);
        Assert.Equal((Screen.Width / 2, Screen.Height / 2), (backdrop.destRT!.Width, backdrop.destRT.Height));
        Assert.Same(backdrop.destRT, backdrop.FrameBlurMaterial.MainTexture);
        // One unit short of the far plane, so the backdrop lies behind the rest of the view
        // without being clipped.
        Assert.Equal(Camera.FarClip - 1, Vector3.Distance(node.Transform.position, Camera.Transform.position), 3);
        // An orthographic view is twice its size high, and its width is that height times the
        // aspect ratio.
        Assert.Equal(2 * Camera.OrthographicSize, node.Transform.localScale.y, 4);
        Assert.Equal(2 * Camera.OrthographicSize * Width / Height, node.Transform.localScale.x, 3);
    }

    private Texture2D Frame(string name)
    {
        Host.Step();
        var picture = Capture();
        Save(picture, name);
        return picture;
    }

    /// <summary>
    /// Builds the reference for a blur with no iterations: one blit to a target whose sides are
    /// shifted right, halved for a shift of 1, and one back to full size.
    /// </summary>
    private static Texture2D DownSampledCopy(Texture2D sharp, int shift)
    {
        var source = new Texture2D(sharp.Width, sharp.Height);
        source.SetPixels(sharp.GetPixels());
        var small = new RenderTexture(sharp.Width >> shift, sharp.Height >> shift);
        var back = new RenderTexture(sharp.Width, sharp.Height);
        Graphics.Blit(source, small);
        Graphics.Blit(small, back);
        return back.ReadBack();
    }

    private static Texture2D HalfWhite()
    {
        // Point filtering keeps the border between the two texels hard when the mask is stretched
        // over the screen.
        var mask = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        mask.SetPixel(0, 0, Color.White);
        mask.SetPixel(1, 0, Color.Black);
        return mask;
    }
}

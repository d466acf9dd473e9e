/*
 * Tests a blur that captures the camera's picture once, keeps it in a texture and draws that still
 * over later frames. Each test puts the component on the camera, steps the host and then judges
 * the result by the greyness of the picture or by whether the pass holds a texture. The still
 * depends on a readable camera buffer and a shader, is retaken when the size changes and is
 * dropped when the component is disabled.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.ScreenEffects;

public sealed class FrameBlurTests : ScreenScene
{
    [Fact]
    public void A_frame_blur_freezes_a_blurred_still_that_later_frames_draw_unchanged_and_retakes_it_after_a_resize()
    {
        UsePipeline();
        Camera.Node.AddComponent<EngineCamera>().ReadableBuffer = true;
        var blur = Camera.Node.AddComponent<FrameBlur<TestContext>>();
        (blur.CoreShader, blur.Iterations, blur.BlurSize) = (PlayroomShader("FrameBlur"), 3, 2);
        Host.Step();
        var still = Capture();
        Save(still, "frame-blur-still");
        Assert.True(Greyness(still) > 0.1f);

        // The board leaves the view and the blur setting changes; a pass that captured or blurred
        // again would give a different picture.
        Board.Transform.position += new Vector3(0, 0, 1000);
        blur.Iterations = 1;
        Host.Step(2);
        Assert.Equal(0, Difference(still, Capture()));

        // Halving the viewport changes the size the still must have, from 160x90 to 80x90, which
        // forces a new capture.
        Camera.Viewport = new Rect(0, 0, 0.5f, 1);
        Host.Step();
        var retaken = Capture();
        Save(retaken, "frame-blur-retaken");
        // The middle of the narrower view now shows the background, since the board was already
        // gone when the still was retaken.
        retaken.ShouldShow(40, 45, Color.Blue);
        Assert.Equal((Width / 2, Height), (blur.Pass!.BlurRenderTexture!.Width, blur.Pass.BlurRenderTexture.Height));
    }

    [Fact]
    public void Straight_into_the_camera_target_without_a_shader_or_once_disabled_the_frame_blur_draws_nothing()
    {
        UsePipeline();
        // The buffer is left unreadable at first, so even with a shader no still is made.
        var engineCamera = Camera.Node.AddComponent<EngineCamera>();
        var blur = Camera.Node.AddComponent<FrameBlur<TestContext>>();
        blur.CoreShader = PlayroomShader("FrameBlur");
        Host.Step();
        Assert.True(Greyness(Capture()) < 0.02f);
        Assert.Null(blur.Pass!.BlurRenderTexture);

        engineCamera.ReadableBuffer = true;
        blur.CoreShader = null;
        Host.Step();
        Assert.True(Greyness(Capture()) < 0.02f);
        Assert.Null(blur.Pass!.BlurRenderTexture);

        blur.CoreShader = PlayroomShader("FrameBlur");
        Host.Step();
        // Kept in a local, because disabling clears the component's Pass and the released texture
        // could not be checked through it.
        var pass = blur.Pass;
        Assert.NotNull(pass.BlurRenderTexture);
        blur.Enabled = false;
        Assert.Null(pass.BlurRenderTexture);
        Assert.Null(blur.Pass);
        Host.Step();
        Assert.True(Greyness(Capture()) < 0.02f);
    }

    /// <summary>
    /// Iterations stay within 1 to 4 and the blur size within 0.5 to 2: a value of 0 gives 1 and
    /// 0.5, 9 gives 4 and 2, and 3 gives 3 and 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 4)]
    [InlineData(3, 3)]
    public void The_settings_are_clamped(float value, float clamped)
    {
        var blur = new SceneNode("Blur").AddComponent<FrameBlur<TestContext>>();
        (blur.Iterations, blur.BlurSize) = ((int)value, value);
        Assert.Equal((int)clamped, blur.Iterations);
        Assert.Equal(System.Math.Clamp(value, 0.5f, 2), blur.BlurSize);
    }
}

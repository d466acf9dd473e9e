/*
 * Renders small scenes through the pipeline and checks which render buffers a camera and its
 * stacked overlays receive, and in two tests the pixels as well. The constructor hooks the asset's
 * Initialized callback, which copies the final camera's buffer list into _buffers. A test arranges
 * its cameras, calls Capture to render, and only then reads _buffers. An empty list after Capture
 * means that no final camera reached the callback with a buffer.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class CameraStackTests : Scene
{
    private readonly TestPipelineAsset _asset;
    private readonly List<TarnelRenderContext.RenderBuffer> _buffers = [];

    public CameraStackTests()
    {
        _asset = UsePipeline();
        _asset.Initialized = (_, context) =>
        {
            if (context.IsFinalCamera)
            {
                // Clearing first keeps the list to one frame; without it the 100-frame loop would
                // count 6 buffers on its second pass instead of 3.
                _buffers.Clear();
                _buffers.AddRange(context.RenderBuffers);
            }
        };
    }

    /// <summary>
    /// GetOrAddComponent lets a second call extend the same Overlays list, so overlays stack in the
    /// order they are added.
    /// </summary>
    private Camera AddOverlay(bool msaa = false)
    {
        var overlay = AddCamera("Overlay", depth: 1);
        overlay.Clear = CameraClear.Depth;
        overlay.Node.AddComponent<CameraStack>().IsOverlay = true;
        overlay.Node.AddComponent<EngineCamera>().MultiSampleAntiAliasing = msaa;
        Camera.Node.GetOrAddComponent<CameraStack>().Overlays.Add(overlay);
        return overlay;
    }

    private static int Id(string name) => PropertyId.Of(name);

    [Fact]
    public void A_lone_full_screen_camera_draws_straight_into_its_output()
    {
        Capture();
        var buffer = Assert.Single(_buffers);
        Assert.Equal(BuiltinRenderTexture.CameraTarget, buffer.colorTarget);
        Assert.Equal((-2, -2, Width, Height), (buffer.colorTargetId, buffer.depthTargetId, buffer.width, buffer.height));
    }

    [Fact]
    public void Overlays_of_the_base_cameras_size_and_samples_share_buffer_0_frame_after_frame()
    {
        Camera.Viewport = new Rect(0, 0, 0.5f, 1);
        AddOverlay();
        AddOverlay();
        var textures = 0;
        for (var frame = 0; frame < 100; frame++)
        {
            Capture().DestroyNow();
            Assert.Equal(3, _buffers.Count);
            Assert.All(_buffers, buffer => Assert.Equal((Id("RenderBuffer_0"), Id("RenderBuffer_1")), (buffer.colorTargetId, buffer.depthTargetId)));
            Assert.Equal((Width / 2, Height), (_buffers[0].width, _buffers[0].height));
            // The texture count is taken at frame 10, once pools have had time to fill, and frames
            // 11 to 99 must match it. Destroying each capture keeps the pictures themselves from
            // raising the count.
            if (frame == 10)
            {
                textures = Texture.Count;
            }

            if (frame > 10)
            {
                Assert.Equal(textures, Texture.Count);
            }
        }
    }

    [Fact]
    public void A_multisampled_overlay_after_a_plain_base_gets_the_next_two_ids()
    {
        Camera.Node.AddComponent<EngineCamera>().ReadableBuffer = true;
        AddOverlay(msaa: true);
        Capture();
        // The overlay's sample setting differs from the base's, so it cannot share ids 0 and 1 and
        // moves on to 2 and 3.
        Assert.Equal((Id("RenderBuffer_0"), Id("RenderBuffer_1"), false), (_buffers[0].colorTargetId, _buffers[0].depthTargetId, _buffers[0].msaa));
        Assert.Equal((Id("RenderBuffer_2"), Id("RenderBuffer_3"), true), (_buffers[1].colorTargetId, _buffers[1].depthTargetId, _buffers[1].msaa));
    }

    [Fact]
    public void A_camera_whose_render_scale_leaves_no_pixels_is_not_drawn()
    {
        var scaled = Camera.Node.AddComponent<Shrunk>();
        scaled.ReadableBuffer = true;
        Capture();
        Assert.Empty(_buffers);
    }

    [Fact]
    public void An_overlay_whose_render_scale_leaves_no_pixels_is_left_out_and_its_base_still_draws()
    {
        var overlay = AddCamera("Overlay", depth: 1);
        overlay.Node.AddComponent<CameraStack>().IsOverlay = true;
        overlay.Node.AddComponent<Shrunk>();
        Camera.Node.AddComponent<CameraStack>().Overlays.Add(overlay);
        Camera.Node.AddComponent<EngineCamera>().ReadableBuffer = true;
        AddCube(Color.Green, new Vector3(0, 0, 5));

        var picture = Capture();
        picture.ShouldShow(Width / 2, Height / 2, Color.Green);
        picture.ShouldShow(3, 3, Color.Blue);
        Assert.Single(_buffers);
    }

    [Fact]
    public void A_stacked_camera_draws_over_the_base_and_the_final_present_puts_both_into_the_viewport()
    {
        Camera.Viewport = new Rect(0.5f, 0, 0.5f, 1);
        var overlay = AddOverlay();
        (Camera.CullingMask, overlay.CullingMask) = (1, 1 << 3);
        AddCube(Color.Green, new Vector3(-0.6f, 0, 4));
        // Layer 3 matches the overlay's mask 1 << 3 and not the base's mask 1, so red can reach
        // the picture only through the overlay.
        AddCube(Color.Red, new Vector3(0.6f, 0, 4)).Node.Layer = 3;
        var picture = Capture();
        Save(picture, "stack-in-right-half");
        picture.ShouldShow(20, Height / 2, Color.Black);
        // The viewport is the right half, so its centre is at Width * 3 / 4, and the cubes at x =
        // -0.6 and 0.6 fall on either side of it.
        picture.ShouldShow(Width * 3 / 4 - 14, Height / 2, Color.Green);
        picture.ShouldShow(Width * 3 / 4 + 14, Height / 2, Color.Red);
        picture.ShouldShow(Width - 3, 3, Color.Blue);
    }

    private sealed class Shrunk : EngineCamera
    {
        /// <summary>
        /// Small enough that a side of 500 pixels shrinks to 0.5, less than one whole pixel.
        /// </summary>
        public override float RenderScale => 0.001f;
    }
}

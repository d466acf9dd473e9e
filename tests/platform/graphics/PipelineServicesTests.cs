/*
 * Runs small pipelines inside real frames to check what culling, sorting, matrices, timing and fog
 * settings hand to a pipeline's author. SortingPipelineAsset draws transparent sprites so that the
 * blended colour reveals their order. Probe runs a callback in place of drawing, and
 * CaptureContext uses it to carry culling results out of a frame. The other tests read the
 * platform's values directly, stepping the host where a value depends on frames passed.
 */
namespace Lumwick.Platform.Tests;

/// <summary>What the platform offers a programmable pipeline: culling parameters, sort criteria, motion and the scene's settings.</summary>
public sealed class PipelineServicesTests : Stage
{
    /// <summary>Draws every camera's transparent objects in one order, into a cleared target.</summary>
    private sealed class SortingPipelineAsset(SortingCriteria sorting) : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => new Sorting(sorting);

        private sealed class Sorting(SortingCriteria sorting) : RenderPipeline
        {
            public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras)
            {
                foreach (var camera in cameras)
                {
                    camera.TryGetCullingParameters(out var parameters);
                    var visible = context.Cull(parameters);
                    context.SetupCamera(camera);
                    using var commands = CommandList.Rent("Sorting");
                    commands.ClearTarget(camera.ClearFlags, camera.BackgroundColor);
                    // The clear is executed before the renderers are drawn; issued after them, it
                    // would wipe them out.
                    context.Execute(commands);
                    context.DrawRenderers(RendererListDescription.Transparent(visible) with { Sorting = sorting });
                }
            }
        }
    }

    /// <summary>
    /// Both sprites are half transparent over black, red being nearer. Back to front, green gives
    /// (0, 0.5), then red over it (0.5, 0.25). Front to back, red gives (0.5, 0), then green over
    /// it (0.25, 0.5).
    /// </summary>
    [Theory]
    [InlineData(SortingCriteria.CommonTransparent, 0.5f, 0.25f)]
    [InlineData(SortingCriteria.CommonOpaque, 0.25f, 0.5f)]
    public void Sort_criteria_order_the_draws_by_depth_either_way(SortingCriteria sorting, float red, float green)
    {
        Graphics.PipelineAsset = new SortingPipelineAsset(sorting);
        AddSprite(Color.Red.WithAlpha(0.5f), z: 1);
        AddSprite(Color.Green.WithAlpha(0.5f), z: 3);
        MiddleShouldShow(new Color(red, green, 0));
    }

    [Fact]
    public void Culling_parameters_narrow_layers_lights_and_shadow_casters()
    {
        var (near, far) = (AddSprite(Color.Red), AddSprite(Color.Green, z: 2));
        far.Node.Layer = 4;
        Add<Light>();
        Add<Light>().Node.Layer = 4;
        Camera.TryGetCullingParameters(out var parameters);
        Assert.Equal((Camera.CullingMask, Camera.FarClip), (parameters.CullingMask, parameters.ShadowDistance));

        // The mask clears bit 4 alone, which drops the far sprite. The shadow distance is still
        // passed in as the far clip, yet the results must report 0 because casters are off.
        var context = CaptureContext(parameters with { CullingMask = ~(1 << 4), MaximumVisibleLights = 1, ShadowCasters = false });
        Assert.Equal([near], context.Renderers);
        Assert.Single(context.Lights);
        Assert.Equal(0, context.ShadowDistance);

        var idle = AddCamera();
        // A viewport of no width has nothing to cull for, so the call reports false.
        idle.Viewport = new Rect(0, 0, 0, 1);
        Assert.False(idle.TryGetCullingParameters(out _));
    }

    /// <summary>The camera sees x and y from 0 to 64, and z from its near plane to its far one; the sprites are 16 wide.</summary>
    [Theory]
    [InlineData(32, 32, 0, true)]
    [InlineData(-8, 32, 0, true)]
    [InlineData(-8.5f, 32, 0, false)]
    [InlineData(72, 32, 0, true)]
    [InlineData(72.5f, 32, 0, false)]
    [InlineData(32, -8, 0, true)]
    [InlineData(32, -8.5f, 0, false)]
    [InlineData(32, 72, 0, true)]
    [InlineData(32, 72.5f, 0, false)]
    [InlineData(32, 32, -20, false)]
    [InlineData(32, 32, 2000, false)]
    public void Culling_keeps_what_touches_the_view_and_drops_what_lies_wholly_beyond_one_side(
        float x, float y, float z, bool seen)
    {
        var sprite = AddSprite(Color.Red);
        // Half a sprite is 8 wide: at x = -8 its edge lies on the view's border at 0 and it is
        // kept, at -8.5 it ends at -0.5 and is dropped.
        sprite.Transform.position = new Vector3(x, y, z);
        Camera.TryGetCullingParameters(out var parameters);
        Assert.Equal(seen, CaptureContext(parameters).Renderers.Contains(sprite));
    }

    [Fact]
    public void A_renderer_remembers_where_it_was_when_the_last_frame_was_drawn()
    {
        var sprite = AddSprite(Color.Red);
        // Before any frame was drawn there is no earlier place, so the previous matrix equals the
        // current one and shows no motion.
        Assert.Equal(sprite.Transform.LocalToWorld, sprite.PreviousLocalToWorld);
        Capture();
        var before = sprite.Transform.LocalToWorld;
        sprite.Transform.position += Vector3.Right;
        Assert.Equal(before, sprite.PreviousLocalToWorld);
        Capture();
        Assert.Equal(sprite.Transform.LocalToWorld, sprite.PreviousLocalToWorld);
    }

    [Fact]
    public void The_smoothed_frame_time_follows_slowly()
    {
        Host.Step(60);
        Assert.Equal(1 / 60f, Time.SmoothDelta, 4);
        Host.Step(1, delta: 0.3);
        // One long frame moves the value by an eighth of the difference: 0.0167 + 0.2833 / 8 is
        // about 0.0521.
        Assert.Equal(1 / 60f + (0.3f - 1 / 60f) / 8, Time.SmoothDelta, 4);
    }

    [Fact]
    public void The_unshifted_projection_follows_the_projection_until_it_is_set()
    {
        var lens = Camera.ProjectionMatrix;
        Camera.ProjectionMatrix = Matrix4x4.Identity;
        Assert.Equal(Matrix4x4.Identity, Camera.NonJitteredProjectionMatrix);
        Camera.NonJitteredProjectionMatrix = lens;
        Assert.Equal((Matrix4x4.Identity, lens), (Camera.ProjectionMatrix, Camera.NonJitteredProjectionMatrix));
        // The reset also ends the separate unshifted matrix, so both follow the lens again.
        Camera.ResetProjectionMatrix();
        Assert.Equal((lens, lens), (Camera.ProjectionMatrix, Camera.NonJitteredProjectionMatrix));
    }

    [Fact]
    public void Fog_reaches_shaders_as_its_linear_ramp_and_is_all_zero_while_off()
    {
        (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity) = (10, 30, 0.5f);
        Assert.Equal(Vector4.Zero, RenderSettings.FogParams);
        RenderSettings.Fog = true;
        // The last two numbers form the ramp z * -1/20 + 1.5, which is 1 at the start distance 10
        // and 0 at the end distance 30.
        Assert.Equal(new Vector4(0.5f * 1.201122f, 0.5f / 0.6931472f, -1 / 20f, 30 / 20f), RenderSettings.FogParams);
    }

    /// <summary>Culls once, inside a frame, with the parameters, and keeps what the results held.</summary>
    private (List<Renderer> Renderers, List<Light> Lights, float ShadowDistance) CaptureContext(CullingParameters parameters)
    {
        // The distance starts at -1, so a probe that never ran cannot pass for one that reported
        // 0.
        var seen = (Renderers: new List<Renderer>(), Lights: new List<Light>(), ShadowDistance: -1f);
        Graphics.PipelineAsset = new Probe(context =>
        {
            var results = context.Cull(parameters);
            (seen.Renderers, seen.Lights, seen.ShadowDistance) = ([.. results.Renderers], [.. results.Lights], results.ShadowDistance);
        });
        // The callback runs only while this frame is drawn; the captured tuple is filled by the
        // time it returns.
        Capture();
        return seen;
    }

    private sealed class Probe(Action<RenderContext> render) : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => new Pipeline(render);

        private sealed class Pipeline(Action<RenderContext> render) : RenderPipeline
        {
            public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras) => render(context);
        }
    }
}

using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// An author's draw method runs once for each list its renderer is in, in a frame that
/// keeps the shadow maps and in one that draws them again: the stamps that tell whether
/// a picture can be kept are written as the renderers draw, or from what they drew.
/// </summary>
public sealed class DrawOnceTests : PerlanScene
{
    private readonly CountedRenderer _caster;

    public DrawOnceTests()
    {
        Perlan.PreRenderedDepth = true;
        Settings.ShadowmapResolution = TextureResolution._1024;
        TarnelRenderPipelineGlobalSettings.Helper<PerlanRenderPipelineGlobalSettings, PerlanRenderPipeline>.UpdateGraphicsSettings(Settings);
        LightScenes.BuildShadowScene(Camera);
        _caster = new SceneNode("Counted").AddComponent<CountedRenderer>();
        (_caster.Transform.position, _caster.SharedMaterial) = (new Vector3(1, 0.5f, 5), new Material(LightScenes.LitShader));
    }

    [Fact]
    public void Without_shadows_a_renderer_draws_once_for_the_depth_and_once_for_the_picture()
    {
        foreach (var light in Scenes.FindComponents<Light>())
            light.Shadows = LightShadows.None;

        Assert.Equal([2, 2], [.. CallsInFrames(still: 2)]);
    }

    [Fact]
    public void A_caster_draws_as_often_in_a_frame_that_draws_its_shadows_again_as_in_one_that_keeps_them()
    {
        var (kept, drawnAgain) = (CallsInFrames(still: 1)[0], CallsInFrames(still: 0)[0]);

        Assert.True(kept > 2, $"The caster throws shadows: {kept} calls.");
        Assert.Equal(kept, drawnAgain);
    }

    /// <summary>The calls of the draw method in each of so many frames after the scene settled, or in one frame in which the
    /// caster moved.</summary>
    private int[] CallsInFrames(int still)
    {
        DrawFrames(3);
        if (still == 0)
            _caster.Transform.position += new Vector3(0.3f, 0, 0);

        var calls = new int[System.Math.Max(still, 1)];
        for (var frame = 0; frame < calls.Length; frame++)
        {
            _caster.Calls = 0;
            DrawFrames(1);
            calls[frame] = _caster.Calls;
        }

        return calls;
    }

    /// <summary>A renderer of an author's own: a cube, with a count of the calls of its draw method.</summary>
    private sealed class CountedRenderer : Renderer
    {
        public int Calls { get; set; }

        public override Bounds Bounds => Primitives.Cube.Bounds.Transformed(Transform.LocalToWorld);

        protected override void Draw(in DrawCall call)
        {
            Calls++;
            call.DrawMesh(Primitives.Cube, Transform.LocalToWorld);
        }
    }
}

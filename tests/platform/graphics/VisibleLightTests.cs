/*
 * Runs light culling from inside a rendered frame: a test places lights and casters, then
 * WithCulling installs a Probe whose pipeline culls the stage's camera and passes the results to
 * the test's lambda. The assertions therefore run during Capture, while the frame is being
 * rendered. Light indices are positions in VisibleLights, which is sorted, and not the order in
 * which the lights were added.
 */
namespace Lumwick.Platform.Tests;

/// <summary>The lights of a culling: their order, the light index map with the per-object lists made from it, and shadow views.</summary>
public sealed class VisibleLightTests : Stage
{
    // Where the stage's camera looks.
    private static readonly Vector3 Offset = new(Middle, Middle, 0);

    /// <summary>
    /// Takes the position relative to Offset, so checks on world-space results have to add Offset
    /// back themselves.
    /// </summary>
    private static Light AddLight(LightType type, Vector3 position, float intensity = 1, float range = 10)
    {
        var node = new SceneNode(type + " light");
        node.Transform.position = position + Offset;
        var light = node.AddComponent<Light>();
        (light.Type, light.Intensity, light.Range) = (type, intensity, range);
        return light;
    }

    /// <summary>Culls the stage's camera inside a frame and hands the results to a check.</summary>
    private void WithCulling(Action<CullingResults> check)
    {
        // Each call installs a new asset, so a test can change the scene and cull again with
        // another check. Capture must come after it, because rendering the frame is what runs the
        // check.
        Graphics.PipelineAsset = new Probe(context =>
        {
            Camera.TryGetCullingParameters(out var parameters);
            check(context.Cull(parameters));
        });
        Capture();
    }

    [Fact]
    public void The_sun_comes_first_and_otherwise_the_first_brightest_distant_light()
    {
        var point = AddLight(LightType.Point, new Vector3(0, 0, 5));
        var dim = AddLight(LightType.Directional, Vector3.Zero, 2);
        var bright = AddLight(LightType.Directional, Vector3.Zero, 3);
        // With no sun named, bright at 3 beats dim at 2 and moves to the front, while point and
        // dim keep the order they were added in.
        WithCulling(results => Assert.Equal([bright, point, dim], results.VisibleLights.Select(light => light.Light)));
        RenderSettings.Sun = dim;
        WithCulling(results =>
        {
            Assert.Equal([dim, point, bright], results.VisibleLights.Select(light => light.Light));
            Assert.Equal(new Color(2, 2, 2, 2), results.VisibleLights[0].FinalColor);
        });
    }

    [Fact]
    public void Per_object_lists_follow_the_map_as_it_was_handed_back_and_hold_only_lights_that_reach()
    {
        AddLight(LightType.Directional, Vector3.Zero);
        for (var i = 0; i < 10; i++)
        {
            AddLight(LightType.Point, new Vector3(0, 0, 5 + i * 0.1f), range: 3);
        }

        // Range 3 from x = 30 stops far short of the box at x = 0, so this light must stay out of
        // the object's list however the map is ordered.
        AddLight(LightType.Point, new Vector3(30, 0, 5), range: 3);
        WithCulling(results =>
        {
            var bounds = new Bounds(new Vector3(0, 0, 5) + Offset, Vector3.One);
            Span<int> lights = stackalloc int[16];
            // Eleven lights reach the box and the span has room for 16, so the 8 is a cap on the
            // list itself.
            Assert.Equal(8, results.GetPerObjectLights(bounds, lights));
            Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7], lights[..8].ToArray());

            Span<int> map = stackalloc int[results.LightIndexCount];
            results.GetLightIndexMap(map);
            map.Reverse();
            // No light has the index 99, and it must not show up in the list. The reversal makes
            // the list start at 10 and run down to 3, so the cap now cuts off the low numbers.
            map[0] = 99;
            results.SetLightIndexMap(map);
            Assert.Equal(8, results.GetPerObjectLights(bounds, lights));
            Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3], lights[..8].ToArray());
            Assert.Throws<ArgumentException>(() => results.SetLightIndexMap([1, 2]));
        });
    }

    [Fact]
    public void Shadow_views_look_from_the_light_at_its_casters()
    {
        var spot = AddLight(LightType.Spot, new Vector3(0, 5, 5), range: 8);
        // Forward serves as the up vector because the usual up would be parallel to a view
        // straight down.
        spot.Transform.rotation = Quaternion.LookRotation(Vector3.Down, Vector3.Forward);
        spot.Shadows = LightShadows.Hard;
        var sun = AddLight(LightType.Directional, Vector3.Zero);
        sun.Transform.rotation = Quaternion.LookRotation(Vector3.Down, Vector3.Forward);
        var cube = new SceneNode("Cube");
        cube.Transform.position = new Vector3(0, 0, 5) + Offset;
        cube.AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
        WithCulling(results =>
        {
            // The sort may put the sun ahead of the spot, so the index is looked up. With just two
            // lights, 1 - spotIndex is the sun.
            var spotIndex = results.VisibleLights.Select(light => light.Light).ToList().IndexOf(spot);
            Assert.True(results.GetShadowCasterBounds(spotIndex, out var bounds));
            Assert.Equal(new Vector3(0, 0, 5) + Offset, bounds.center);
            Assert.False(results.GetShadowCasterBounds(1 - spotIndex, out _), "A light without shadows has no casters.");

            results.ComputeSpotShadowMatricesAndCullingPrimitives(spotIndex, out var view, out var projection, out var split);
            // The cube's centre lies on the spot's axis, so after the division by w it must land
            // at (0, 0), here to 4 decimals.
            var below = (projection * view) * new Vector4(Offset.x, Offset.y, 5, 1);
            Assert.Equal(0, below.x / below.w, 4);
            Assert.Equal(0, below.y / below.w, 4);
            // The sphere packs the light's position into xyz and its range, 8, into w.
            Assert.Equal(new Vector4(Offset.x, Offset.y + 5, 5, 8), split.CullingSphere);

            // The same light is now treated as a point light, and NegativeY is the face that looks
            // down at the cube.
            results.ComputePointShadowMatricesAndCullingPrimitives(spotIndex, CubeFace.NegativeY, 0, out view, out projection, out _);
            below = (projection * view) * new Vector4(Offset.x, Offset.y, 5, 1);
            Assert.Equal(0, below.x / below.w, 4);
            Assert.InRange(below.z / below.w, -1, 1);

            for (var cascade = 0; cascade < 3; cascade++)
            {
                results.ComputeDirectionalShadowMatricesAndCullingPrimitives(
                    1 - spotIndex, cascade, 3, new Vector3(0.1f, 0.3f, 0), 256, 0.2f, out view, out projection, out split);
                // The cast drops the radius in w and keeps the centre, which must project close to
                // the middle in x and within the depth range. A directional projection is
                // orthographic and leaves w at 1, so no division is needed.
                var centre = (Vector3)split.CullingSphere;
                var seen = (projection * view) * new Vector4(centre.x, centre.y, centre.z, 1);
                Assert.InRange(seen.x, -0.05f, 0.05f);
                Assert.InRange(seen.z, -1, 1);
            }
        });
    }

    /// <summary>
    /// Passes the callback on to the pipeline it creates, which calls it on each Render and ignores
    /// the cameras it is given; WithCulling's callback uses the stage's Camera instead.
    /// </summary>
    private sealed class Probe(Action<RenderContext> render) : RenderPipelineAsset
    {
        public override RenderPipeline CreatePipeline() => new Pipeline(render);

        private sealed class Pipeline(Action<RenderContext> render) : RenderPipeline
        {
            public override void Render(RenderContext context, ReadOnlySpan<Camera> cameras) => render(context);
        }
    }
}

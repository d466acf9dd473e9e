/*
 * Checks the arithmetic behind lights and shadows on plain values, without drawing a picture:
 * cascade settings, shadow biases, attenuation vectors and the order of the light map. Tests that
 * need scene nodes or files open a HeadlessHost first and keep it until they end; the others call
 * the code directly. Expected values are written as formulas where that shows how they come about.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class LightingHelperTests
{
    /// <summary>
    /// Each split is held between 0 and what the earlier ones leave of 1: 0.5 and 0.4 leave 0.1 for
    /// a third of 0.3. Values that are not finite count as 0, not as the largest. Three times 3e38
    /// is finite, but its sum overflows a float, so the rule must hold without relying on that sum.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f, 0.3f, 0.5f, 0.4f, 0.1f)]
    [InlineData(-1, 2, 0, 0, 1, 0)]
    [InlineData(0.9f, 0.9f, 0.9f, 0.9f, 0.1f, 0)]
    [InlineData(0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0.1f)]
    [InlineData(float.NaN, 0.2f, 0.2f, 0, 0.2f, 0.2f)]
    [InlineData(float.PositiveInfinity, 0, 0, 0, 0, 0)]
    [InlineData(0.5f, 0.5f, float.PositiveInfinity, 0.5f, 0.5f, 0)]
    [InlineData(0.3f, float.NegativeInfinity, float.NaN, 0.3f, 0, 0)]
    [InlineData(3e38f, 3e38f, 3e38f, 1, 0, 0)]
    [InlineData(0.25f, float.MaxValue, float.MaxValue, 0.25f, 0.75f, 0)]
    public void Cascade_splits_are_finite_never_add_up_past_one_and_give_way_from_the_last(
        float x, float y, float z, float expectedX, float expectedY, float expectedZ)
    {
        var cascade = new CascadeConfig { CascadeSplits = new Vector3(x, y, z) };
        Assert.Equal(expectedX, cascade.CascadeSplits.x, 5);
        Assert.Equal(expectedY, cascade.CascadeSplits.y, 5);
        Assert.Equal(expectedZ, cascade.CascadeSplits.z, 5);
    }

    /// <summary>A scene's values arrive without the setter's rule; only those that are not finite are read as 0.</summary>
    [Theory]
    [InlineData("\"NaN\", 0.2, 0.2", 0, 0.2f, 0.2f)]
    [InlineData("\"Infinity\", 0, 0", 0, 0, 0)]
    [InlineData("0.5, 0.5, \"-Infinity\"", 0.5f, 0.5f, 0)]
    [InlineData("0.5, 0.4, 0.3", 0.5f, 0.4f, 0.3f)]
    public void Cascade_splits_stored_in_a_scene_that_are_not_finite_reach_the_shadows_as_0(
        string stored, float expectedX, float expectedY, float expectedZ)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, "sun.template.json"), $$"""
            { "components": [{ "$type": "TarnelLightComponet", "m_Cascade": { "m_CascadeCount": 4, "m_CascadeSplits": [{{stored}}] } }] }
            """);
        // Loading fills the fields directly, so the last row keeps 0.5, 0.4 and 0.3, which add up
        // to 1.2; the setter would cut the third to 0.1.
        var cascade = new AssetFolder(host.DataFolder).Load<TarnelLightComponet>("sun.template.json").Cascade;

        Assert.Equal(4, cascade.CascadeCount);
        Assert.Equal(new Vector3(expectedX, expectedY, expectedZ), cascade.CascadeSplits);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    [InlineData(7, 4)]
    public void A_cascade_count_stays_within_one_to_four(int count, int expected) =>
        Assert.Equal(expected, new CascadeConfig { CascadeCount = count }.CascadeCount);

    [Fact]
    public void Soft_shadows_widen_the_biases_and_a_spot_keeps_its_normal_bias()
    {
        var projection = Matrix4x4.Ortho(-10, 10, -10, 10, 0, 20);
        var (hard, soft) = (new Vector2(1, 2), new Vector2(1, 2));
        // The view is 20 units wide over 256 texels, so one texel covers 20 / 256. Both biases are
        // scaled by it, the depth bias with its sign turned; soft shadows multiply both by 2.5.
        LightingHelper.ComputeDirectionalShadowBias(ref hard, projection, 256, false);
        LightingHelper.ComputeDirectionalShadowBias(ref soft, projection, 256, true);
        Assert.Equal(-20f / 256, hard.x, 5);
        Assert.Equal(2 * 20f / 256, hard.y, 5);
        Assert.Equal(hard * 2.5f, soft);

        (hard, soft) = (new Vector2(1, 2), new Vector2(1, 2));
        // The biases are overwritten in place, hence the fresh pairs. The expected -0.1 agrees
        // with tan(45°) * 10 / 100 for a depth bias of 1, and softness widens that one only.
        LightingHelper.ComputeSpotShadowBias(ref hard, 90, 10, 100, false);
        LightingHelper.ComputeSpotShadowBias(ref soft, 90, 10, 100, true);
        Assert.Equal(-0.1f, hard.x, 5);
        Assert.Equal(hard.x * 2.5f, soft.x, 5);
        Assert.Equal(hard.y, soft.y);

        var point = new Vector2(0, 0);
        LightingHelper.ComputePointShadowBias(ref point, out var fovBias, 10, 128, false);
        Assert.Equal(0, fovBias, 3);
    }

    [Fact]
    public void Attenuation_of_each_kind_of_light()
    {
        using var host = new HeadlessHost();
        var node = new SceneNode("Light");
        var light = node.AddComponent<Light>();
        Assert.Equal(new Vector4(0, 0, 0, 1), LightingHelper.GetLightAttenuation(light, 0));
        (light.Type, light.Range) = (LightType.Point, 2);
        // One over the squared range: 1 / (2 * 2) = 0.25.
        Assert.Equal(new Vector4(0.25f, 0, 0, 1), LightingHelper.GetLightAttenuation(light, 0));
        (light.Type, light.SpotAngle) = (LightType.Spot, 60);
        var spot = LightingHelper.GetLightAttenuation(light, 0);
        // For 60 degrees the outer cosine is 0.866 and the inner 0.918, so z is about 19.4 and w
        // about -16.8. Then cosine * z + w is 0 at the outer edge and 1 at the inner.
        var (cosOuter, cosInner) = (MathF.Cos(MathF.PI / 6), MathF.Cos(MathF.Atan(MathF.Tan(MathF.PI / 6) * 0.75f)));
        Assert.Equal(1 / (cosInner - cosOuter), spot.z, 3);
        Assert.Equal(-cosOuter * spot.z, spot.w, 3);
        node.DestroyNow();
    }

    /// <summary>
    /// The chosen light swaps places with the first: 0, 1, 2 becomes 2, 1, 0. A set sun wins over a
    /// brighter light, and a distant light of strength 0 is not moved ahead of point lights.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 2f, 3f }, -1, new[] { 2, 1, 0 })]
    [InlineData(new[] { 5f, 1f, 3f }, 1, new[] { 1, 0, 2 })]
    [InlineData(new[] { -1f, 0f, -2f }, -1, new[] { 0, 1, 2 })]
    public void The_sun_or_else_the_first_brightest_distant_light_comes_first_in_the_map(
        float[] intensities, int sun, int[] expected)
    {
        // A negative intensity stands for a point light of that intensity's size.
        using var host = new HeadlessHost();
        var lights = new List<Light>();
        var visible = new List<VisibleLight>();
        foreach (var intensity in intensities)
        {
            var light = new SceneNode("Light").AddComponent<Light>();
            (light.Type, light.Intensity) = (intensity < 0 ? LightType.Point : LightType.Directional, MathF.Abs(intensity));
            lights.Add(light);
            // Both lists keep the same order, since the map's numbers index them alike.
            visible.Add(new VisibleLight(light.Type, Matrix4x4.Identity, light.Range, light.SpotAngle, light.Color, light));
        }

        RenderSettings.Sun = sun < 0 ? null : lights[sun];
        int[] map = [0, 1, 2];
        LightingHelper.SetSunLightAtFirst(map, visible, lights);
        Assert.Equal(expected, map);
    }
}

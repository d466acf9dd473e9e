/*
 * Draws the water from straight above and judges it by brightness alone. A slanted light shades an
 * even surface evenly, so the spread between the darkest and the brightest pixel is close to zero
 * until ripples tilt the normals. The same measure is taken before and after one impact.
 */
using Lumwick.GamePlay;

namespace Tarnel.Tests.GamePlay;

/// <summary>The water's interleaved vertices drawn lit on the offscreen host.</summary>
public sealed class WaterDrawingTests : DrawnScene
{
    [Fact]
    public void Ripples_shade_the_lit_surface_that_lies_flat_before()
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 10, 0);
        // Looks straight down. The orthographic half height of 45 leaves a margin around the
        // water, which reaches 40 from its centre at scale 80.
        camera.Transform.rotation = Quaternion.Euler(90, 0, 0);
        (camera.Orthographic, camera.OrthographicSize) = (true, 45);
        var light = new SceneNode("sun").AddComponent<Light>();
        (light.Type, light.Transform.rotation) = (LightType.Directional, Quaternion.Euler(60, 30, 0));

        var node = new SceneNode("water");
        node.Transform.localScale = new Vector3(80, 80, 80);
        node.AddComponent<MeshRenderer>();
        node.SetActive(false);
        var water = node.AddComponent<PWaterSolver>();
        (water.RefreshMode, water.Emissivity) = (UpdateMode.Update, 1);
        node.SetActive(true);

        var flat = Offscreen.Capture();
        var middle = flat.GetPixel(Width / 2, Height / 2);
        // Guards the next check: an empty picture would be just as even as flat water.
        Assert.True(middle.r > 0.1f, $"The surface is not drawn: {middle}.");
        Assert.True(Spread(flat) < 0.01f, $"A flat surface is shaded unevenly: {Spread(flat)}.");

        water.InputImpact(new ImpactInfo(new Vector3(0.005f, 0, 0.005f), 0.05f, 1, new Vector2(4, 0)));
        // The impact only waits in a queue until frames run; 20 of them let the ripple spread.
        Offscreen.Host.Step(20);
        var rippled = Offscreen.Capture();
        Assert.True(Spread(rippled) > 0.1f, $"Ripples do not show: {Spread(rippled)}.");
    }

    /// <summary>The range of brightness over the middle of the picture, where the surface lies.</summary>
    private static float Spread(Texture2D picture)
    {
        // Starting from the opposite extremes makes the first pixel replace both values.
        var (lowest, highest) = (float.MaxValue, float.MinValue);
        for (var y = Height / 2 - 30; y < Height / 2 + 30; y++)
        {
            for (var x = Width / 2 - 30; x < Width / 2 + 30; x++)
            {
                var pixel = picture.GetPixel(x, y);
                var brightness = (pixel.r + pixel.g + pixel.b) / 3;
                (lowest, highest) = (MathF.Min(lowest, brightness), MathF.Max(highest, brightness));
            }
        }

        return highest - lowest;
    }
}

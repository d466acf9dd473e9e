/*
 * Renders a lit scene twice, once with its cubes and once with them disabled, and compares the two
 * pictures at chosen floor points. Each point is worked out by following a light through a cube
 * down to height zero, so the cubes must be built before their positions are read. A shadow counts
 * when the light's own colour channel is bright in the open picture and less than half of that
 * with the cubes in place.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// A floor lit by a red sun of three cascades, a green spot light with a cookie and a blue point light, each with a cube that
/// throws its shadow; the sun also throws the shadows of cubes 5 and 40 units away.
/// </summary>
public sealed class ShadowSceneTests() : LitScene(256, 144)
{
    private static Vector3 SunTravel => LightScenes.SunTravel;

    private static Vector3 SpotPosition => LightScenes.SpotPosition;

    private static Vector3 PointPosition => LightScenes.PointPosition;

    private readonly List<MeshRenderer> _cubes = [];

    private void Build() => _cubes.AddRange(LightScenes.BuildShadowScene(Camera));

    /// <summary>
    /// Extends the line from the light through the cube to height 0. From height 6 through height 2
    /// the factor is 6 / (6 - 2) = 1.5. The two heights must differ.
    /// </summary>
    private static Vector3 OnFloor(Vector3 from, Vector3 through) => from + (through - from) * (from.y / (from.y - through.y));

    [Fact]
    public void Each_light_throws_the_shadows_of_its_cubes_and_the_spot_shows_its_cookie()
    {
        Build();
        var lit = Capture("lighting-scene");
        foreach (var cube in _cubes)
        {
            cube.Enabled = false;
        }

        var open = Capture("lighting-scene-open");
        var near = _cubes[0].Transform.position;
        var far = _cubes[1].Transform.position;
        var spotCube = _cubes[2].Transform.position;
        var pointCube = _cubes[3].Transform.position;
        // Channels 0, 1 and 2 are red, green and blue, one per light colour, so the other lights
        // hardly disturb a reading.
        var cases = new (string Name, Vector3 Floor, int Channel)[]
        {
            ("sun at 5 units", near + SunTravel * (near.y / -SunTravel.y), 0),
            ("sun at 40 units", far + SunTravel * (far.y / -SunTravel.y), 0),
            ("spot", OnFloor(SpotPosition, spotCube), 1),
            ("point", OnFloor(PointPosition, pointCube), 2),
        };

        foreach (var (name, floor, channel) in cases)
        {
            var (shadowed, bare) = (At(lit, floor)[channel], At(open, floor)[channel]);
            // Without this check a point that no light reaches could pass for a shadow.
            Assert.True(bare > 60, $"The {name} light reaches the floor there ({bare}).");
            Assert.True(shadowed < bare * 0.5f, $"The {name} shadow darkens the floor: {shadowed} against {bare}.");
        }

        var (left, right) = (At(open, SpotPosition + new Vector3(-2.3f, -6, 0)).y, At(open, SpotPosition + new Vector3(2.3f, -6, 0)).y);
        Assert.True(MathF.Abs(left - right) > 60, $"One half of the spot's pool is dark under the cookie: {left} and {right}.");
        Assert.True(MathF.Max(left, right) > 60, "The other half is lit.");
    }
}

using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// A floor lit by a red sun of three cascades, a green spot light with a cookie and a blue point light, each with a cube that
/// throws its shadow; the sun also throws the shadows of cubes 5 and 40 units away.
/// </summary>
public sealed class ShadowSceneTests() : LitScene(256, 144)
{
    private static readonly Vector3 SunTravel = new Vector3(1, -1, 0).Normalized;
    private static readonly Vector3 SpotPosition = new(-6, 6, 10);
    private static readonly Vector3 PointPosition = new(6, 5, 12);

    private readonly List<MeshRenderer> _cubes = [];
    private Light _spot = null!;

    private void Build()
    {
        RenderSettings.ShadowResolution = LightShadowResolution.Medium;
        Camera.Transform.position = new Vector3(0, 3, 0);
        Camera.Transform.rotation = Quaternion.LookRotation(new Vector3(0, -0.25f, 1));
        Camera.FarClip = 60;
        AddBox(new Vector3(0, -0.5f, 25), new Vector3(60, 1, 60), new Color(0.8f, 0.8f, 0.8f));

        var sun = AddLight(LightType.Directional, Vector3.Zero, SunTravel, Color.Red);
        sun.Shadows = LightShadows.Soft;
        var cascades = sun.Node.AddComponent<TarnelLightComponet>().Cascade;
        (cascades.CascadeCount, cascades.CascadeSplits) = (3, new Vector3(0.1f, 0.3f, 0));
        RenderSettings.Sun = sun;

        _spot = AddLight(LightType.Spot, SpotPosition, SpotPosition + Vector3.Down, Color.Green);
        (_spot.SpotAngle, _spot.Range, _spot.Shadows, _spot.Cookie) = (60, 12, LightShadows.Soft, HalfCookie());
        var point = AddLight(LightType.Point, PointPosition, PointPosition, Color.Blue);
        (point.Range, point.Shadows) = (15, LightShadows.Soft);

        _cubes.Add(AddBox(new Vector3(0, 1.5f, 5), Vector3.One, Color.White));
        _cubes.Add(AddBox(new Vector3(0, 4, 40), Vector3.One * 3, Color.White));
        _cubes.Add(AddBox(SpotPosition + Vector3.Down * 3, Vector3.One, Color.White));
        _cubes.Add(AddBox(PointPosition + Vector3.Down * 2.5f, Vector3.One, Color.White));
    }

    /// <summary>Lets light through on one half only.</summary>
    private static Texture2D HalfCookie()
    {
        var cookie = new Texture2D(256, 256);
        var pixels = new Color32[256 * 256];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = i % 256 < 128 ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255);
        }

        cookie.SetPixels(pixels);
        return cookie;
    }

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
            Assert.True(bare > 60, $"The {name} light reaches the floor there ({bare}).");
            Assert.True(shadowed < bare * 0.5f, $"The {name} shadow darkens the floor: {shadowed} against {bare}.");
        }

        var (left, right) = (At(open, SpotPosition + new Vector3(-2.3f, -6, 0)).y, At(open, SpotPosition + new Vector3(2.3f, -6, 0)).y);
        Assert.True(MathF.Abs(left - right) > 60, $"One half of the spot's pool is dark under the cookie: {left} and {right}.");
        Assert.True(MathF.Max(left, right) > 60, "The other half is lit.");
    }
}

using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>A distant light's cookie repeats over the floor once every cookie size, in world units.</summary>
public sealed class DirectionalCookieTests : LitScene
{
    [Fact]
    public void The_cookie_repeats_every_cookie_size_units()
    {
        Sunlit(LightScenes.HalfCookie());
        var picture = Capture("lighting-directional-cookie");

        // Half a period apart, one point lies under the dark half and the other under the open one; a whole period apart they match.
        float Floor(float x) => At(picture, new Vector3(x, 0, 0.3f)).x;
        var (a, halfOn, wholeOn) = (Floor(-3), Floor(-1), Floor(1));
        Assert.True(MathF.Abs(a - halfOn) > 60, $"Two units apart, the floor differs under a cookie of 4: {a} and {halfOn}.");
        Assert.True(MathF.Abs(a - wholeOn) < 8, $"Four units apart, it matches: {a} and {wholeOn}.");
        Assert.True(MathF.Max(a, halfOn) > 60, "The open half lights the floor.");
    }

    [Fact]
    public void The_kept_atlas_follows_the_cookie_when_its_pixels_or_its_light_change()
    {
        var cookie = LightScenes.HalfCookie();
        var sun = Sunlit(cookie);
        var (left, right) = Halves(Capture());
        Assert.True(MathF.Abs(left - right) > 60, $"The cookie darkens half the floor: {left} against {right}.");
        Assert.Equal((left, right), Halves(Capture()));

        cookie.EditPixels<Color32>().Fill(new Color32(255, 255, 255, 255));
        (left, right) = Halves(Capture());
        Assert.True(MathF.Abs(left - right) < 8, $"A cookie made all open lights the whole floor: {left} against {right}.");

        sun.Cookie = LightScenes.HalfCookie();
        (left, right) = Halves(Capture());
        Assert.True(MathF.Abs(left - right) > 60, $"Another cookie is drawn in: {left} against {right}.");
    }

    [Fact]
    public void The_kept_atlas_is_drawn_again_on_a_new_device_which_starts_empty()
    {
        Sunlit(LightScenes.HalfCookie());
        var halves = Halves(Capture());
        RecordingDevice.Attach();
        Assert.Equal(halves, Halves(Capture()));
    }

    /// <summary>A floor seen from above, under a sun that projects the cookie once every 4 units.</summary>
    private Light Sunlit(Texture2D cookie)
    {
        Camera.Transform.position = new Vector3(0, 12, 0);
        Camera.Transform.rotation = Quaternion.LookRotation(Vector3.Down, Vector3.Forward);
        AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Color.White);
        var sun = AddLight(LightType.Directional, Vector3.Zero, Vector3.Down, Color.White);
        (sun.Cookie, sun.CookieSize) = (cookie, 4);
        return sun;
    }

    private (float Left, float Right) Halves(Texture2D picture) =>
        (At(picture, new Vector3(-3, 0, 0.3f)).x, At(picture, new Vector3(-1, 0, 0.3f)).x);
}

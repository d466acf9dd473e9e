using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

/// <summary>
/// Cookies that all fit in one corner of a single atlas layer are drawn into an atlas cut down to that corner, and light the
/// floor as they would in the whole atlas.
/// </summary>
public sealed class CookieAtlasTests : LitScene
{
    /// <param name="lights">How many distant lights carry a small cookie; all but the first are black.</param>
    /// <param name="share">
    /// The share of the atlas side that each cookie's cell takes: all of an atlas cut to the cell of a lone cookie, half of one
    /// cut to the quarter that holds two, and a quarter of the whole atlas that five need.
    /// </param>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0.5f)]
    [InlineData(5, 0.25f)]
    public void Small_cookies_of_one_layer_merge_into_the_smallest_atlas_that_holds_them(int lights, float share)
    {
        Assert.Equal(TextureResolution._512, Asset.Cookies);
        Camera.Transform.position = new Vector3(0, 12, 0);
        Camera.Transform.rotation = Quaternion.LookRotation(Vector3.Down, Vector3.Forward);
        AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), Color.White);
        for (var i = 0; i < lights; i++)
        {
            // A cookie of 64 takes a cell of a sixteenth of the 512 atlas.
            var light = AddLight(LightType.Directional, Vector3.Zero, Vector3.Down, i == 0 ? Color.White : Color.Black);
            (light.Cookie, light.CookieSize) = (LightScenes.HalfCookie(64), 4);
        }

        var picture = Capture();

        var parameters = Shader.Globals.GetArray<Vector4>(PropertyId.Of("_LightCoookieParams"));
        for (var c = 0; c < lights; c++)
        {
            Assert.Equal((0f, share), (parameters[c].x, parameters[c].w));
        }

        float Floor(float x) => At(picture, new Vector3(x, 0, 0.3f)).x;
        var (a, halfOn, wholeOn) = (Floor(-3), Floor(-1), Floor(1));
        Assert.True(MathF.Abs(a - halfOn) > 60, $"Two units apart, the floor differs under a cookie of 4: {a} and {halfOn}.");
        Assert.True(MathF.Abs(a - wholeOn) < 8, $"Four units apart, it matches: {a} and {wholeOn}.");
    }
}

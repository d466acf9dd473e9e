/*
 * Draws one white surface into blue fog and compares the middle of the picture with the expected
 * mix. Fog settings are static on RenderSettings, so a test sets colour, range and switch itself
 * before looking. Linear fog leaves the share 1 - distance / end of the surface's own colour when
 * it starts at 0. White and blue both have a full blue channel, so only red and green fall as fog
 * thickens.
 */
namespace Lumwick.Platform.Tests;

public sealed class FogTests : Stage
{
    // The camera stands 10 units in front of the surface, half way into fog that ends at 20.
    public static TheoryData<string, Color> Surfaces => new()
    {
        { "lit", new Color(0.5f, 0.5f, 1) },
        { "unlit", new Color(0.5f, 0.5f, 1) },
        { "sprite", new Color(0.5f, 0.5f, 1) },

        // What adds light fades out in fog rather than taking on its colour.
        { "additive", new Color(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_fogged_surface_fades_by_its_distance_and_shows_its_own_colour_once_fog_is_off(string surface, Color fogged)
    {
        _ = surface switch
        {
            "lit" => AddQuad(Material.DefaultLit),
            "unlit" => AddQuad(Unlit(Color.White)),
            "sprite" => AddSprite(Color.White),
            _ => (Renderer)AddQuad(new Material(Shader.Find("Additive")!)),
        };
        (RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) = (Color.Blue, 0, 20);
        RenderSettings.Fog = true;
        MiddleShouldShow(fogged);

        RenderSettings.Fog = false;
        MiddleShouldShow(Color.White);
    }

    /// <summary>
    /// The camera stands at z = -10, so the distance is z + 10. At z = -5 that is 5 of 20 units,
    /// leaving 0.75 clear; at 15 it is 25, past the end, and the share stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0.75f)]
    [InlineData(5, 0.25f)]
    [InlineData(15, 0)]
    public void Fog_thickens_with_the_distance_from_the_camera(float z, float clear)
    {
        AddQuad(Unlit(Color.White), z: z);
        (RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) = (Color.Blue, 0, 20);
        RenderSettings.Fog = true;
        MiddleShouldShow(new Color(clear, clear, 1));
    }

    [Fact]
    public void Interface_elements_stay_clear_of_fog()
    {
        // Under the same fog another white surface would turn bluish, so pure white shows that
        // this shader ignores it.
        AddQuad(new Material(Shader.Find("Interface")!));
        (RenderSettings.FogColor, RenderSettings.FogEndDistance, RenderSettings.Fog) = (Color.Blue, 20, true);
        MiddleShouldShow(Color.White);
    }
}

namespace Lumwick.Platform.Tests;

public sealed class FogTests : Stage
{
    [Fact]
    public void A_fogged_surface_fades_by_its_distance_and_shows_its_own_colour_once_fog_is_off()
    {
        // The camera stands 10 units in front of the quad, half way into fog that ends at 20.
        AddQuad(Material.DefaultLit);
        (RenderSettings.FogColor, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) = (Color.Blue, 0, 20);
        RenderSettings.Fog = true;
        MiddleShouldShow(new Color(0.5f, 0.5f, 1));

        RenderSettings.Fog = false;
        MiddleShouldShow(Color.White);
    }
}

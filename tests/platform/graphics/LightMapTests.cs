/*
 * Checks that a quad samples the light map its index names, at the place its scale and offset
 * give.
 */
namespace Lumwick.Platform.Tests;

public sealed class LightMapTests : Stage
{
    [Fact]
    public void A_renderer_hands_its_light_map_and_its_place_in_it_to_shaders()
    {
        var material = Custom("""
            #fragment
            uniform sampler2D _LightMap;
            uniform vec4 _LightMap_ST;
            void main() { outColor = texture(_LightMap, Tile(vec2(0.5), _LightMap_ST)); }
            """);
        var quad = AddQuad(material);
        RenderSettings.LightMaps = [new LightMapData { Color = FourColors() }];
        quad.LightMapIndex = 0;
        MiddleShouldShow(Color.White);
        // The middle's 0.5 becomes 0.5 * 0.5 + 0.5 = 0.75 across and 0.25 up, which falls in the
        // green texel.
        quad.LightMapScaleOffset = new Vector4(0.5f, 0.5f, 0.5f, 0);
        MiddleShouldShow(Color.Green);
        quad.LightMapIndex = 1;
        Assert.NotEqual(Color.Green, Capture().GetPixel(Middle, Middle));
    }
}

#shader Playroom/Sauce
// Sauce that lies where it was poured. It is shaded by where it lies in the world, not by where a pixel sits across its band:
// lines laid over each other, or over themselves where they turn back, show as one sauce, with no edge, end or seam inside it.
// _MainTex gives its colour, the same all along; a soft sheen of _GlossColor lies on it in patches fixed in the world. What
// a pixel shows comes from where its vertices place it in the world and from the texture at its coordinates alone, which
// nothing else reads, so that a picture of settled sauce, or of the settled middle of a line still poured, gives its pixels.
#picturable growing
#include "Common.glsl"
#property _MainTex white
#property _Color 1 1 1 1
#property _GlossColor 1 0.58 0.48 1
#property _Gloss 0.55

VARYING vec2 uv;
VARYING vec3 worldPosition;

#vertex
uniform vec4 _MainTex_ST;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    worldPosition = ObjectToWorld(inPosition.xyz);
    gl_Position = engine_MatrixVP * vec4(worldPosition, 1.0);
}

#fragment
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _GlossColor;
uniform float _Gloss;

float Hash(vec2 cell) { return fract(sin(dot(cell, vec2(127.1, 311.7))) * 43758.5453); }

// Smooth noise between 0 and 1, one bump about every unit of its argument.
float Noise(vec2 at)
{
    vec2 cell = floor(at);
    vec2 inside = fract(at);
    vec2 blend = inside * inside * (3.0 - 2.0 * inside);
    return mix(mix(Hash(cell), Hash(cell + vec2(1.0, 0.0)), blend.x),
        mix(Hash(cell + vec2(0.0, 1.0)), Hash(cell + vec2(1.0, 1.0)), blend.x), blend.y);
}

void main()
{
    vec4 sauce = texture(_MainTex, uv) * _Color;
    vec2 at = worldPosition.xy;
    float body = 0.95 + 0.05 * Noise(at * 3.0);
    float sheen = 0.65 * Noise(at * vec2(2.2, 7.0)) + 0.35 * Noise(at * vec2(5.0, 13.0) + 17.0);
    float gloss = smoothstep(0.6, 0.85, sheen) * _Gloss;
    outColor = vec4(mix(sauce.rgb * body, _GlossColor.rgb, gloss), sauce.a);
}

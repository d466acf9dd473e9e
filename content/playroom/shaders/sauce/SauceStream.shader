#shader Playroom/SauceStream
// The stream of sauce from the bottle's mouth: _MainTex's colour, brighter along its middle, with a sheen that runs down it
// _Flow units a second, as the sauce does.
#include "Common.glsl"
#property _MainTex white
#property _Color 1 1 1 1
#property _GlossColor 1 0.58 0.48 1
#property _Flow 1.5

VARYING vec2 uv;
VARYING float height;

#vertex
uniform vec4 _MainTex_ST;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    vec3 world = ObjectToWorld(inPosition.xyz);
    height = world.y;
    gl_Position = engine_MatrixVP * vec4(world, 1.0);
}

#fragment
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform vec4 _GlossColor;
uniform float _Flow;

void main()
{
    vec4 sauce = texture(_MainTex, uv) * _Color;
    // Across the band, v runs from one edge to the other; the same phase lies lower as time goes on.
    float middle = 1.0 - abs(uv.y * 2.0 - 1.0);
    float run = (height + _Time.y * _Flow) * 9.0;
    float pulse = 0.5 + 0.5 * sin(run + 1.7 * sin(run * 0.37));
    float gloss = smoothstep(0.35, 1.0, middle) * (0.25 + 0.5 * pulse);
    outColor = vec4(mix(sauce.rgb * (0.9 + 0.1 * pulse), _GlossColor.rgb, gloss), sauce.a);
}

#shader Playroom/Screen/Cone Blur
// Averages four taps of _MainTex at ±_TapOffset texels on both axes.
#include "Blit.glsl"
uniform vec4 _MainTex_TexelSize;
uniform float _TapOffset;

#fragment
void main()
{
    vec2 o = _MainTex_TexelSize.xy * _TapOffset;
    outColor = (texture(_MainTex, uv + vec2(-o.x, -o.y)) + texture(_MainTex, uv + vec2(-o.x, o.y))
        + texture(_MainTex, uv + vec2(o.x, o.y)) + texture(_MainTex, uv + vec2(o.x, -o.y))) * 0.25;
}

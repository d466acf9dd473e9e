// A texture times the vertex colour and _Color, without lighting.

#include "Common.glsl"
#keywords ALPHA_CLIP
#property _MainTex white
#property _Color 1 1 1 1
#property _Cutoff 0.5

VARYING vec2 uv;
VARYING vec4 tint;

#vertex
uniform vec4 _MainTex_ST;
uniform vec4 _Color;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    tint = inColor * _Color;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
uniform sampler2D _MainTex;
uniform float _Cutoff;

void main()
{
    outColor = texture(_MainTex, uv) * tint;
#ifdef ALPHA_CLIP
    if (outColor.a < _Cutoff) discard;
#endif
}

// A texture times the vertex colour and _Color, without lighting. A shader that defines FOG before it includes this
// fades into the render settings' fog, and with FOG_TO_BLACK into black, which is the fog of what adds light.

#include "Common.glsl"
#keywords ALPHA_CLIP
#property _MainTex white
#property _Color 1 1 1 1
#property _Cutoff 0.5

VARYING vec2 uv;
VARYING vec4 tint;
#ifdef FOG
VARYING vec3 worldPosition;
#endif

#vertex
uniform vec4 _MainTex_ST;
uniform vec4 _Color;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    tint = inColor * _Color;
#ifdef FOG
    worldPosition = ObjectToWorld(inPosition.xyz);
    gl_Position = engine_MatrixVP * vec4(worldPosition, 1.0);
#else
    gl_Position = ObjectToClip(inPosition.xyz);
#endif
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
#if defined(FOG_TO_BLACK)
    outColor.rgb = ApplyFog(outColor.rgb, worldPosition, vec3(0.0));
#elif defined(FOG)
    outColor.rgb = ApplyFog(outColor.rgb, worldPosition, engine_FogColor.rgb);
#endif
}

// A texture times the vertex colour and _Color, without lighting. A shader that defines FOG before it includes this
// fades into the render settings' fog, and with FOG_TO_BLACK into black, which is the fog of what adds light. Only the variant
// of the fog keyword, which is on while the render settings' fog is, works the fog out: the others draw no less for it.

#include "Common.glsl"
#keywords ALPHA_CLIP FOG_ON
#property _MainTex white
#property _Color 1 1 1 1
#property _Cutoff 0.5

VARYING vec2 uv;
VARYING vec4 tint;
#if defined(FOG) && defined(FOG_ON)
#define FOGGED
VARYING vec3 worldPosition;
#endif

#vertex
uniform vec4 _MainTex_ST;
uniform vec4 _Color;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    tint = inColor * _Color;
#ifdef FOGGED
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
#if defined(FOGGED) && defined(FOG_TO_BLACK)
    outColor.rgb = ApplyFog(outColor.rgb, worldPosition, vec3(0.0));
#elif defined(FOGGED)
    outColor.rgb = ApplyFog(outColor.rgb, worldPosition, engine_FogColor.rgb);
#endif
}

#shader Lit
#include "Common.glsl"
#keywords ALPHA_CLIP
#property _MainTex white
#property _Color 1 1 1 1
#property _Cutoff 0.5

VARYING vec2 uv;
VARYING vec4 tint;
VARYING vec3 normal;
VARYING vec3 worldPosition;

#vertex
uniform vec4 _MainTex_ST;
uniform vec4 _Color;

void main()
{
    uv = Tile(inUv0.xy, _MainTex_ST);
    tint = inColor * _Color;
    normal = ObjectToWorldNormal(inNormal);
    worldPosition = ObjectToWorld(inPosition.xyz);
    gl_Position = engine_MatrixVP * vec4(worldPosition, 1.0);
}

#fragment
uniform sampler2D _MainTex;
uniform float _Cutoff;
uniform vec3 _MainLightDirection;
uniform vec3 _MainLightColor;

void main()
{
    vec4 surface = texture(_MainTex, uv) * tint;
#ifdef ALPHA_CLIP
    if (surface.a < _Cutoff) discard;
#endif
    float facing = max(dot(normal, _MainLightDirection), 0.0) / max(length(normal), 1e-6);
    vec3 lit = surface.rgb * (_EnvironmentColor.rgb + _MainLightColor * facing);
    outColor = vec4(ApplyFog(lit, worldPosition), surface.a);
}

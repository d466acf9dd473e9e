#shader Lumwick/BlendColor
// Blend painting: the cache with the current colour or picture laid over it as far as the mask is white.
#include "Blit.glsl"
#property _MainTex2_ST 1 1 0 0

#fragment
uniform sampler2D _MainTex2;
uniform vec4 _MainTex2_ST;
uniform sampler2D _ColorTex;
void main()
{
    vec4 cache = texture(_MainTex, uv);
    vec4 paint = texture(_MainTex2, uv * _MainTex2_ST.xy + _MainTex2_ST.zw);
    outColor = mix(cache, paint, texture(_ColorTex, uv).r * paint.a);
}

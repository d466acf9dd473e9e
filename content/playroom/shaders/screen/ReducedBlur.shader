#shader Hidden/ReducedBlurEffect
// 0 copies the picture into the small buffer, 1 and 2 blur across and up by _DownSampleValue texels, 3 lays _BlurTex over
// the picture where _MaskTex is white.
#include "Blit.glsl"
uniform vec4 _MainTex_TexelSize;
uniform float _DownSampleValue;

vec4 Taps(vec2 direction)
{
    vec2 step = direction * _MainTex_TexelSize.xy * max(_DownSampleValue, 0.0);
    return texture(_MainTex, uv) * 0.4 + (texture(_MainTex, uv + step) + texture(_MainTex, uv - step)) * 0.2
        + (texture(_MainTex, uv + step * 2.0) + texture(_MainTex, uv - step * 2.0)) * 0.1;
}

#pass Down
#fragment
void main() { outColor = texture(_MainTex, uv); }

#pass Across
#fragment
void main() { outColor = Taps(vec2(1.0, 0.0)); }

#pass Up
#fragment
void main() { outColor = Taps(vec2(0.0, 1.0)); }

#pass Mix
#fragment
uniform sampler2D _BlurTex;
uniform sampler2D _MaskTex;
void main()
{
    float mask = textureSize(_MaskTex, 0).x > 1 ? texture(_MaskTex, uv).r : 1.0;
    outColor = mix(texture(_MainTex, uv), texture(_BlurTex, uv), mask);
}

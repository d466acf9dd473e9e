// The passes of the screen blurs: 0 and 1 blur _MainTex across and up by _BlurSize texels, 2 lays _BlurTex over the sharp
// _MainTex where _MaskTex is white (without a mask, everywhere).
#include "Blit.glsl"

uniform vec4 _MainTex_TexelSize;
uniform float _BlurSize;

vec4 Taps(vec2 direction)
{
    vec2 step = direction * _MainTex_TexelSize.xy * max(_BlurSize, 0.0);
    vec4 sum = texture(_MainTex, uv) * 0.4;
    sum += (texture(_MainTex, uv + step) + texture(_MainTex, uv - step)) * 0.2;
    sum += (texture(_MainTex, uv + step * 2.0) + texture(_MainTex, uv - step * 2.0)) * 0.1;
    return sum;
}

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

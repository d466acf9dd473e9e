#shader Playroom/Screen/Frame Blur
// Pass 0 blurs _SourceTexture along _GaussianParams.xy texels with five Gaussian taps; pass 1 copies it.
#include "Common.glsl"
#cull Off
#zwrite Off
#ztest Always

uniform mat4 _FSProjectionMatrix;
uniform vec4 _FSLocalST;
VARYING vec2 uv;

#vertex
void main()
{
    uv = inUv0.xy * _FSLocalST.xy + _FSLocalST.zw;
    gl_Position = _FSProjectionMatrix * vec4(inPosition.xy, 0.0, 1.0);
}

#pass Blur
#fragment
uniform sampler2D _SourceTexture;
uniform vec4 _GaussianParams;
void main()
{
    vec2 step = _GaussianParams.xy / vec2(textureSize(_SourceTexture, 0));
    vec4 sum = texture(_SourceTexture, uv) * 0.2270270;
    sum += (texture(_SourceTexture, uv + step * 1.3846154) + texture(_SourceTexture, uv - step * 1.3846154)) * 0.3162162;
    sum += (texture(_SourceTexture, uv + step * 3.2307692) + texture(_SourceTexture, uv - step * 3.2307692)) * 0.0702703;
    outColor = sum;
}

#pass Copy
#fragment
uniform sampler2D _SourceTexture;
void main() { outColor = texture(_SourceTexture, uv); }

#shader Playroom/Painting/Bloom
// The bloom of a painting board: copy, threshold with a soft knee, a one-direction blur, and the combine of two textures.
#include "Painting.glsl"

uniform sampler2D _BloomBaseTexture;
uniform vec4 _BloomBaseTexture_TexelSize;

#pass Blit
#fragment
void main() { outColor = texture(_BloomBaseTexture, viewUv); }

#pass PreFilter
#fragment
uniform vec4 _BloomThreshold;
void main()
{
    vec4 color = texture(_BloomBaseTexture, viewUv);
    float brightness = max(color.r, max(color.g, color.b));
    float knee = _BloomThreshold.x * _BloomThreshold.y + 1e-5;
    float soft = clamp(brightness - _BloomThreshold.x + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    float kept = max(soft, brightness - _BloomThreshold.x) / max(brightness, 1e-5);
    outColor = vec4(color.rgb * kept, color.a * kept);
}

#pass Blur
#fragment
uniform vec4 _BloomParams0;
void main()
{
    vec2 offset = _BloomParams0.yz * _BloomBaseTexture_TexelSize.xy;
    vec4 sum = texture(_BloomBaseTexture, viewUv) * 0.227027;
    sum += (texture(_BloomBaseTexture, viewUv + offset * 1.384615) + texture(_BloomBaseTexture, viewUv - offset * 1.384615)) * 0.316216;
    sum += (texture(_BloomBaseTexture, viewUv + offset * 3.230769) + texture(_BloomBaseTexture, viewUv - offset * 3.230769)) * 0.070270;
    outColor = sum;
}

#pass Combine
#fragment
uniform sampler2D _BloomAddTexture;
uniform vec4 _BloomParams0;
void main() { outColor = texture(_BloomAddTexture, viewUv) + texture(_BloomBaseTexture, viewUv) * _BloomParams0.x; }

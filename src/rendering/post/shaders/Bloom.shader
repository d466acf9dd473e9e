#shader Hidden/Tarnel/Bloom
#include "FullScreen.glsl"

#fragment
uniform sampler2D _SourceTexture;
// Threshold in linear light, its knee, scatter.
uniform vec4 _BloomThreshold;
// Intensity, blur direction x and y, 1 for the realistic mix.
uniform vec4 _BloomParams;

// One pixel of the target being drawn, whatever its size.
vec2 TargetTexel() { return abs(vec2(dFdx(viewUv.x), dFdy(viewUv.y))); }

#pass PreFilter
#keywords _FADE_FIRE_FILES
#fragment
void main()
{
    vec3 c = max(texture(_SourceTexture, viewUv).rgb, 0.0);
#if defined(_FADE_FIRE_FILES)
    // Weighs a lone pixel down by its own brightness, so that it cannot flare alone.
    c /= 1.0 + dot(c, vec3(0.2126, 0.7152, 0.0722)) * 0.25;
#endif
    float brightness = max(c.r, max(c.g, c.b));
    float threshold = _BloomThreshold.x;
    float knee = threshold * _BloomThreshold.y + 1e-5;
    float soft = clamp(brightness - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee);
    float contribution = max(soft, brightness - threshold) / max(brightness, 1e-5);
    outColor = vec4(c * contribution, 1.0);
}

#pass Blur
#fragment
const float Weights[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
void main()
{
    vec2 step = _BloomParams.yz * TargetTexel();
    vec3 sum = texture(_SourceTexture, viewUv).rgb * Weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(_SourceTexture, viewUv + step * float(i)).rgb * Weights[i];
        sum += texture(_SourceTexture, viewUv - step * float(i)).rgb * Weights[i];
    }
    outColor = vec4(sum, 1.0);
}

#pass Scatter
#fragment
uniform sampler2D _BloomTexture;
void main()
{
    // This level's own blur, widened by the coarser level below it.
    vec3 own = texture(_BloomTexture, viewUv).rgb;
    vec3 wide = texture(_SourceTexture, viewUv).rgb;
    outColor = vec4(mix(own, wide, _BloomThreshold.z), 1.0);
}

#pass Combine
#fragment
uniform sampler2D _BloomTexture;
uniform sampler2D _Intensity;
void main()
{
    vec4 c = texture(_SourceTexture, viewUv);
    vec3 glow = texture(_BloomTexture, viewUv).rgb * _BloomParams.x * texture(_Intensity, viewUv).r * 2.0;
    // Realistic glow screens over the image and never passes white on its own; the plain one adds.
    vec3 mixed = _BloomParams.w > 0.5 ? c.rgb + glow * max(1.0 - c.rgb, 0.0) : c.rgb + glow;
    outColor = vec4(mixed, c.a);
}

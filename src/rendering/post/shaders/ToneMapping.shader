#shader Hidden/Tarnel/ToneMapping
#include "FullScreen.glsl"

#fragment
// Side N, half a texel of the strip across and down, N / (N - 1).
uniform vec4 _LUTParams;

// The table spans colours from 0 to 16: its first half of entries evenly from 0 to 1, the second the highlights by stops. White
// falls on an entry, so that colours up to it pass through unchanged.
float Split() { return (0.5 * _LUTParams.x - 1.0) / (_LUTParams.x - 1.0); }

vec3 EncodeLUT(vec3 c)
{
    float s = Split();
    c = max(c, 0.0);
    return clamp(mix(c * s, s + (1.0 - s) * log2(max(c, 1.0)) / 4.0, step(1.0, c)), 0.0, 1.0);
}

vec3 DecodeLUT(vec3 u)
{
    float s = Split();
    return mix(u / s, exp2((u - s) / (1.0 - s) * 4.0), step(s, u));
}

#pass Apply
#fragment
uniform sampler2D _SourceTexture;
uniform sampler2D _ToneMappingLUT;

vec3 Lookup(vec3 u)
{
    float n = _LUTParams.x;
    float slice = u.b * (n - 1.0);
    float low = floor(slice);
    // Across: a slice of n texels, the red entry within it; down: the green entry. Texel centres stay inside each slice.
    vec2 uv = vec2((low * n + u.r * (n - 1.0)) / (n * n) + _LUTParams.y, u.g * (n - 1.0) / n + _LUTParams.z);
    vec3 a = texture(_ToneMappingLUT, uv).rgb;
    vec3 b = texture(_ToneMappingLUT, uv + vec2(min(low + 1.0, n - 1.0) - low, 0.0) / n).rgb;
    return mix(a, b, slice - low);
}

void main()
{
    vec4 c = texture(_SourceTexture, viewUv);
    outColor = vec4(Lookup(EncodeLUT(c.rgb)), c.a);
}

#pass LUT
#keywords REINHARD NEUTRAL ACES
#fragment
// 2^exposure, contrast, hue shift, saturation.
uniform vec4 _ColorParams;
uniform vec4 _ColorFilter;
uniform vec4 _WhiteBalanceParams;
// Colour of the shadows, and the balance between shadows and highlights from -1 to 1.
uniform vec4 _SplitShadow;
uniform vec4 _SplitHighLight;

const float MidGrey = 0.18;

float Luminance(vec3 c) { return dot(c, vec3(0.2126, 0.7152, 0.0722)); }

// Linear sRGB primaries to CIE XYZ, and XYZ to cone responses.
const mat3 RgbToXyz = mat3(0.4124, 0.2126, 0.0193, 0.3576, 0.7152, 0.1192, 0.1805, 0.0722, 0.9505);
const mat3 XyzToLms = mat3(0.7328, -0.7036, 0.0030, 0.4296, 1.6975, 0.0136, -0.1624, 0.0061, 0.9834);

vec3 WhiteBalance(vec3 c)
{
    mat3 toLms = XyzToLms * RgbToXyz;
    return inverse(toLms) * (_WhiteBalanceParams.xyz * (toLms * c));
}

vec3 Contrast(vec3 c)
{
    vec3 l = log2(max(c, vec3(1e-6)));
    return exp2((l - log2(MidGrey)) * _ColorParams.y + log2(MidGrey));
}

vec3 SoftLight(vec3 base, vec3 blend)
{
    vec3 low = 2.0 * base * blend + base * base * (1.0 - 2.0 * blend);
    vec3 high = sqrt(base) * (2.0 * blend - 1.0) + 2.0 * base * (1.0 - blend);
    return mix(low, high, step(0.5, blend));
}

vec3 SplitToning(vec3 c)
{
    // Worked in a perceptual space, so that the tint spreads evenly over the tones.
    vec3 g = pow(clamp(c, 0.0, 1.0), vec3(1.0 / 2.2));
    float t = clamp(Luminance(g) + _SplitShadow.w, 0.0, 1.0);
    vec3 shadows = mix(vec3(0.5), _SplitShadow.rgb, 1.0 - t);
    vec3 highlights = mix(vec3(0.5), _SplitHighLight.rgb, t);
    g = SoftLight(SoftLight(g, shadows), highlights);
    // Values above 1 keep their excess, which the tone curve still has to bring down.
    return pow(g, vec3(2.2)) + max(c - 1.0, 0.0);
}

vec3 RgbToHsv(vec3 c)
{
    vec4 k = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, k.wz), vec4(c.gb, k.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + 1e-10)), d / (q.x + 1e-10), q.x);
}

vec3 HsvToRgb(vec3 c)
{
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}

vec3 Tone(vec3 c)
{
#if defined(ACES)
    // A rational fit of the filmic reference curve.
    return clamp(c * (2.51 * c + 0.03) / (c * (2.43 * c + 0.59) + 0.14), 0.0, 1.0);
#elif defined(NEUTRAL)
    // A shoulder that leaves the mid tones nearly alone and reaches white at 11.2.
    const float a = 0.2, b = 0.29, cc = 0.24, d = 0.272, e = 0.02, f = 0.3;
    vec3 x = c * 1.5;
    vec3 curve = ((x * (a * x + cc * b) + d * e) / (x * (a * x + b) + d * f)) - e / f;
    float w = 11.2 * 1.5;
    float white = ((w * (a * w + cc * b) + d * e) / (w * (a * w + b) + d * f)) - e / f;
    return clamp(curve / white, 0.0, 1.0);
#elif defined(REINHARD)
    return c / (1.0 + c);
#else
    return c;
#endif
}

void main()
{
    // The colour this texel of the strip stands for: red across a slice, green down, blue from slice to slice.
    float n = _LUTParams.x;
    vec2 texel = floor(gl_FragCoord.xy);
    vec3 u = vec3(mod(texel.x, n), texel.y, floor(texel.x / n)) / (n - 1.0);
    vec3 c = DecodeLUT(u);

    c *= _ColorParams.x;
    c = max(WhiteBalance(c), 0.0);
    c = Contrast(c);
    c *= _ColorFilter.rgb;
    c = SplitToning(max(c, 0.0));
    vec3 hsv = RgbToHsv(max(c, 0.0));
    hsv.x = fract(hsv.x + _ColorParams.z);
    c = HsvToRgb(hsv);
    float l = Luminance(c);
    c = max(l + (c - l) * _ColorParams.w, 0.0);
    outColor = vec4(Tone(c), 1.0);
}

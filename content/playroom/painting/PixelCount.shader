#shader Playroom/Painting/Pixel Count
// Marks the texels of _MainTex that differ from the background colour, in red, into a half-size power-of-two copy; then
// halves that copy. A mark is the share of marked source texels under a texel, so the red bytes add up to 255 for every
// four source texels that count, at each level.
#include "Blit.glsl"

uniform vec4 _CPSourceBackgroundColor;
uniform vec4 _CPColorFilter;
uniform vec4 _CPParams;
uniform vec4 _CPParams1;
uniform sampler2D _CPMaskTexture;
uniform vec4 _CPMaskChannelMixer;
uniform vec4 _MainTex_TexelSize;

// Whether a source texel differs from the background by more than the threshold, in the channels of the colour filter.
float Marked(vec2 at)
{
    vec4 difference = abs(texture(_MainTex, at) - _CPSourceBackgroundColor) * _CPColorFilter;
    return max(max(difference.r, difference.g), max(difference.b, difference.a)) > _CPParams.z ? 1.0 : 0.0;
}

// Whether the mask lets a texel count: its value must lie further than the second threshold from the invalid value.
float Inside(vec2 at)
{
    float value = dot(texture(_CPMaskTexture, at), _CPMaskChannelMixer);
    return abs(value - _CPParams.w) > _CPParams1.x ? 1.0 : 0.0;
}

// The share of the 2 x 2 source texels under this texel that count; nothing beyond the source.
float Mark(bool masked)
{
    vec2 source = uv / _CPParams.xy;
    if (any(greaterThan(source, vec2(1.0))))
        return 0.0;

    vec2 half_ = 0.5 * _MainTex_TexelSize.xy;
    vec2 corners[4] = vec2[4](vec2(-half_.x, -half_.y), vec2(half_.x, -half_.y), vec2(-half_.x, half_.y), vec2(half_.x, half_.y));
    float sum = 0.0;
    for (int i = 0; i < 4; i++)
    {
        vec2 at = source + corners[i];
        sum += masked ? Marked(at) * Inside(at) : Marked(at);
    }

    return sum * 0.25;
}

#pass WithMask
#fragment
void main() { outColor = vec4(Mark(true), 0.0, 0.0, 1.0); }

#pass WithoutMask
#fragment
void main() { outColor = vec4(Mark(false), 0.0, 0.0, 1.0); }

#pass Reduce
#fragment
void main()
{
    vec2 q = 0.5 * _MainTex_TexelSize.xy;
    float sum = texture(_MainTex, uv + vec2(-q.x, -q.y)).r + texture(_MainTex, uv + vec2(q.x, -q.y)).r
        + texture(_MainTex, uv + vec2(-q.x, q.y)).r + texture(_MainTex, uv + vec2(q.x, q.y)).r;
    outColor = vec4(sum * 0.25, 0.0, 0.0, 1.0);
}

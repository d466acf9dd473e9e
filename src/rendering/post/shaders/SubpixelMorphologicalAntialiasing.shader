#shader Hidden/Tarnel/SubpixelMorphologicalAntialiasing
#include "FullScreen.glsl"

#fragment
#keywords _SMAA_PRESET_LOW _SMAA_PRESET_MEDIUM
uniform sampler2D _SMAABaseTexture;
uniform vec4 _SMAABaseTexture_TexelSize;

// Pairs of pixels a search steps over in each direction, and the least change of luma that makes an edge.
#if defined(_SMAA_PRESET_LOW)
const int SearchPairs = 2;
const float Threshold = 0.15;
#elif defined(_SMAA_PRESET_MEDIUM)
const int SearchPairs = 4;
const float Threshold = 0.1;
#else
const int SearchPairs = 8;
const float Threshold = 0.1;
#endif

vec2 Texel() { return _SMAABaseTexture_TexelSize.xy; }

#pass Edge
#fragment
// Red: an edge between this pixel and the one to its left; green: between it and the one below.
float Luma(vec2 uv) { return dot(texture(_SMAABaseTexture, uv).rgb, vec3(0.2126, 0.7152, 0.0722)); }

void main()
{
    vec2 t = Texel();
    float m = Luma(viewUv);
    vec2 delta = abs(m - vec2(Luma(viewUv - vec2(t.x, 0.0)), Luma(viewUv - vec2(0.0, t.y))));
    vec2 edges = step(Threshold, delta);

    // An edge much weaker than its neighbours' is the soft side of a stronger one, and left alone.
    float strongest = max(max(delta.x, delta.y), max(
        abs(Luma(viewUv + vec2(t.x, 0.0)) - m), abs(Luma(viewUv + vec2(0.0, t.y)) - m)));
    edges *= step(0.5 * strongest, delta);
    outColor = vec4(edges, 0.0, 0.0);
}

#pass Blend
#fragment
// x: what this pixel takes from the one below; y: what the one below takes from it; z and w the same with the left one.
uniform sampler2D _AreaTexture;
uniform sampler2D _SearchTexture;

const float MaxDistance = 16.0;

vec2 Edges(vec2 pixel) { return textureLod(_SMAABaseTexture, (pixel + 0.5) * Texel(), 0.0).rg; }

// Steps along an edge from a pixel in one direction; each read lies a quarter of the way from the nearer pixel of a pair to
// the farther, and the search texture tells how many of the two carry the edge on.
float Search(vec2 pixel, vec2 direction, int channel)
{
    float length = 0.0;
    for (int i = 0; i < SearchPairs; i++)
    {
        vec2 near = pixel + direction * (1.0 + 2.0 * float(i));
        float value = textureLod(_SMAABaseTexture, (near + 0.5 + 0.25 * direction) * Texel(), 0.0)[channel];
        float continuing = 2.0 * texture(_SearchTexture, vec2((round(value * 4.0) + 0.5) / 5.0, 0.5)).r;
        length += round(continuing);
        if (continuing < 1.5) break;
    }
    return length;
}

// The crossing code at an end: 1 in the row (or column) of this pixel, 2 in the one across the edge, 3 both.
float Crossing(float own, float across) { return step(0.5, own) + 2.0 * step(0.5, across); }

vec2 Area(float d1, float d2, float e1, float e2)
{
    vec2 texel = vec2(e1 * MaxDistance + min(d1, MaxDistance - 1.0), e2 * MaxDistance + min(d2, MaxDistance - 1.0));
    return textureLod(_AreaTexture, (texel + 0.5) / (4.0 * MaxDistance), 0.0).rg * 0.5;
}

void main()
{
    vec2 pixel = floor(viewUv / Texel());
    vec2 e = Edges(pixel);
    vec4 weights = vec4(0.0);
    if (e.g > 0.5)
    {
        // A line along the bottom: its ends to the left and right, and the edges that cross it there.
        float d1 = Search(pixel, vec2(-1.0, 0.0), 1);
        float d2 = Search(pixel, vec2(1.0, 0.0), 1);
        vec2 left = pixel - vec2(d1, 0.0), right = pixel + vec2(d2 + 1.0, 0.0);
        float e1 = Crossing(Edges(left).r, Edges(left - vec2(0.0, 1.0)).r);
        float e2 = Crossing(Edges(right).r, Edges(right - vec2(0.0, 1.0)).r);
        weights.xy = Area(d1, d2, e1, e2);
    }
    if (e.r > 0.5)
    {
        // A line along the left side: its ends below and above, and the edges that cross it there.
        float d1 = Search(pixel, vec2(0.0, -1.0), 0);
        float d2 = Search(pixel, vec2(0.0, 1.0), 0);
        vec2 low = pixel - vec2(0.0, d1), high = pixel + vec2(0.0, d2 + 1.0);
        float e1 = Crossing(Edges(low).g, Edges(low - vec2(1.0, 0.0)).g);
        float e2 = Crossing(Edges(high).g, Edges(high - vec2(1.0, 0.0)).g);
        weights.zw = Area(d1, d2, e1, e2);
    }
    outColor = weights;
}

#pass Neighbor
#fragment
uniform sampler2D _BlendTexture;

void main()
{
    vec2 t = Texel();
    vec4 own = texture(_BlendTexture, viewUv);
    float fromBelow = own.x, fromLeft = own.z;
    float fromAbove = texture(_BlendTexture, viewUv + vec2(0.0, t.y)).y;
    float fromRight = texture(_BlendTexture, viewUv + vec2(t.x, 0.0)).w;
    vec4 c = texture(_SMAABaseTexture, viewUv);
    vec4 result = c
        + fromBelow * (texture(_SMAABaseTexture, viewUv - vec2(0.0, t.y)) - c)
        + fromAbove * (texture(_SMAABaseTexture, viewUv + vec2(0.0, t.y)) - c)
        + fromLeft * (texture(_SMAABaseTexture, viewUv - vec2(t.x, 0.0)) - c)
        + fromRight * (texture(_SMAABaseTexture, viewUv + vec2(t.x, 0.0)) - c);
    outColor = result;
}

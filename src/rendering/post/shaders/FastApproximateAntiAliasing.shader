#shader Hidden/Tarnel/FastApproximateAntiAliasing
#include "FullScreen.glsl"

#fragment
#keywords FXAA_DISABLE_EDGE_BLENDING
uniform sampler2D _AliasingTexture;
uniform vec4 _AliasingTexture_TexelSize;
// Fixed and relative contrast thresholds, subpixel blending.
uniform vec4 _FXAAParams;

const int EdgeSteps = 10;
const float EdgeStepSizes[EdgeSteps] = float[](1.0, 1.0, 1.0, 1.0, 1.5, 2.0, 2.0, 2.0, 4.0, 8.0);

float Luma(vec3 color) { return dot(clamp(color, 0.0, 1.0), vec3(0.299, 0.587, 0.114)); }
float Luma(vec2 uv) { return Luma(texture(_AliasingTexture, uv).rgb); }
// A neighbour of the pixel, read whole: the source is as large as the target, so neighbours need no filtering.
float Luma(ivec2 pixel, ivec2 last, int x, int y)
{
    return Luma(texelFetch(_AliasingTexture, clamp(pixel + ivec2(x, y), ivec2(0), last), 0).rgb);
}

void main()
{
    vec2 uv = viewUv;
    vec2 texel = _AliasingTexture_TexelSize.xy;
    ivec2 size = textureSize(_AliasingTexture, 0);
    ivec2 pixel = ivec2(uv * vec2(size));
    ivec2 last = size - 1;
    vec4 centre = texelFetch(_AliasingTexture, pixel, 0);
    float m = Luma(centre.rgb);
    float n = Luma(pixel, last, 0, 1), s = Luma(pixel, last, 0, -1), e = Luma(pixel, last, 1, 0), w = Luma(pixel, last, -1, 0);
    float highest = max(max(max(n, s), max(e, w)), m);
    float lowest = min(min(min(n, s), min(e, w)), m);
    float range = highest - lowest;
    if (range < max(_FXAAParams.x, _FXAAParams.y * highest))
    {
        outColor = centre;
        return;
    }

    float ne = Luma(pixel, last, 1, 1), nw = Luma(pixel, last, -1, 1), se = Luma(pixel, last, 1, -1), sw = Luma(pixel, last, -1, -1);

    // How much this pixel stands out of the average of its neighbours.
    float average = (2.0 * (n + s + e + w) + ne + nw + se + sw) / 12.0;
    float subpixel = smoothstep(0.0, 1.0, clamp(abs(average - m) / range, 0.0, 1.0));
    float blend = subpixel * subpixel * _FXAAParams.z;

    // The edge runs along the axis of smaller change; step across it towards the side of the steeper gradient.
    float horizontal = 2.0 * abs(n + s - 2.0 * m) + abs(ne + se - 2.0 * e) + abs(nw + sw - 2.0 * w);
    float vertical = 2.0 * abs(e + w - 2.0 * m) + abs(ne + nw - 2.0 * n) + abs(se + sw - 2.0 * s);
    bool isHorizontal = horizontal >= vertical;
    float positive = isHorizontal ? n : e;
    float negative = isHorizontal ? s : w;
    float gradientP = abs(positive - m), gradientN = abs(negative - m);
    float across = isHorizontal ? texel.y : texel.x;
    float otherLuma = positive;
    float gradient = gradientP;
    if (gradientP < gradientN)
    {
        across = -across;
        otherLuma = negative;
        gradient = gradientN;
    }

#if defined(FXAA_DISABLE_EDGE_BLENDING)
    // Walks along the edge both ways to its ends; the nearer end decides how far this pixel lies from the edge's middle.
    vec2 edgeUv = uv;
    vec2 along = isHorizontal ? vec2(texel.x, 0.0) : vec2(0.0, texel.y);
    if (isHorizontal) edgeUv.y += 0.5 * across; else edgeUv.x += 0.5 * across;
    float edgeLuma = 0.5 * (m + otherLuma);
    float threshold = 0.25 * gradient;

    vec2 uvP = edgeUv, uvN = edgeUv;
    float deltaP = 0.0, deltaN = 0.0;
    bool endP = false, endN = false;
    for (int i = 0; i < EdgeSteps && !(endP && endN); i++)
    {
        if (!endP)
        {
            uvP += along * EdgeStepSizes[i];
            deltaP = Luma(uvP) - edgeLuma;
            endP = abs(deltaP) >= threshold;
        }
        if (!endN)
        {
            uvN -= along * EdgeStepSizes[i];
            deltaN = Luma(uvN) - edgeLuma;
            endN = abs(deltaN) >= threshold;
        }
    }

    float distanceP = isHorizontal ? uvP.x - uv.x : uvP.y - uv.y;
    float distanceN = isHorizontal ? uv.x - uvN.x : uv.y - uvN.y;
    bool nearerP = distanceP <= distanceN;
    float nearest = min(distanceP, distanceN);
    float endDelta = nearerP ? deltaP : deltaN;

    // Only the end whose change has the other sign than this pixel's own side bends the edge towards this pixel.
    if ((endDelta >= 0.0) != (m - edgeLuma >= 0.0))
    {
        blend = max(blend, 0.5 - nearest / (distanceP + distanceN));
    }
#endif

    vec2 offset = isHorizontal ? vec2(0.0, across * blend) : vec2(across * blend, 0.0);
    outColor = texture(_AliasingTexture, uv + offset);
}

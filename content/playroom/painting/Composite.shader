#shader Playroom/Painting/Composite
// Composites the board's layers, which hold colour multiplied by coverage: blend, add, a colour painted through an alpha
// texture, a plain save, and an anti-aliasing pass.
#include "Painting.glsl"
#keywords FXAA_DISABLE_EDGE_BLENDING

#pass Blend
#blend One OneMinusSrcAlpha
#fragment
uniform sampler2D _SourceTexture;
void main() { outColor = texture(_SourceTexture, viewUv); }

#pass Add
#blend One One
#fragment
uniform sampler2D _SourceTexture;
void main() { outColor = texture(_SourceTexture, viewUv); }

#pass BlendAdd
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
#fragment
uniform sampler2D _ColorTexture;
uniform sampler2D _AlphaTexture;
uniform vec4 _ColorST;
void main()
{
    vec4 color = texture(_ColorTexture, viewUv * _ColorST.xy + _ColorST.zw);
    outColor = vec4(color.rgb, color.a * texture(_AlphaTexture, viewUv).a);
}

#pass Save
#fragment
uniform sampler2D _SourceTexture;
void main() { outColor = texture(_SourceTexture, viewUv); }

#pass FXAA
#fragment
uniform sampler2D _AliasingTexture;
uniform vec4 _AliasingTexture_TexelSize;
uniform vec4 _FXAAParams;

float Luma(vec2 at) { return dot(texture(_AliasingTexture, at).rgb, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 texel = _AliasingTexture_TexelSize.xy;
    vec4 centre = texture(_AliasingTexture, viewUv);
    float m = dot(centre.rgb, vec3(0.299, 0.587, 0.114));
    float n = Luma(viewUv + vec2(0, texel.y));
    float s = Luma(viewUv - vec2(0, texel.y));
    float e = Luma(viewUv + vec2(texel.x, 0));
    float w = Luma(viewUv - vec2(texel.x, 0));
    float highest = max(max(max(n, s), max(e, w)), m);
    float lowest = min(min(min(n, s), min(e, w)), m);
    float contrast = highest - lowest;
    if (contrast < max(_FXAAParams.x, _FXAAParams.y * highest))
    {
        outColor = centre;
        return;
    }

    // Sub-pixel blending: toward the average of the neighbours, as far as the centre stands out from them.
    float average = (n + s + e + w) * 0.25;
    float subpixel = smoothstep(0.0, 1.0, clamp(abs(average - m) / contrast, 0.0, 1.0));
    float blend = subpixel * subpixel * _FXAAParams.z;
#ifdef FXAA_DISABLE_EDGE_BLENDING
    // The board turns this keyword on exactly when its edge blending is on: then at least half a texel across an edge.
    blend = max(blend, 0.5 * clamp(contrast, 0.0, 1.0));
#endif
    bool horizontal = abs(n + s - 2.0 * m) >= abs(e + w - 2.0 * m);
    float positive = horizontal ? n : e;
    float negative = horizontal ? s : w;
    vec2 stepAcross = horizontal ? vec2(0, texel.y) : vec2(texel.x, 0);
    if (abs(positive - m) < abs(negative - m))
        stepAcross = -stepAcross;

    outColor = mix(centre, texture(_AliasingTexture, viewUv + stepAcross), blend);
}

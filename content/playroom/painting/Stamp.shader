#shader Playroom/Painting/Stamp
// One brush stamp of the painting board, drawn through the square viewport that bounds the turned stamp. The layers hold
// colour multiplied by its coverage, so stamps lay over them with (One, OneMinusSrcAlpha).
#include "Painting.glsl"

#pass Stamp
#blend One OneMinusSrcAlpha
#fragment
uniform sampler2D _PaintBrushTexture;
uniform sampler2D _BoardMask;
uniform vec4 _PaintRotateMatrix;
uniform vec4 _PaintUVScale;
uniform vec4 _PaintColor;
uniform vec4 _BoardST;
uniform vec4 _BoardMaskColor;
void main()
{
    // From the bounding square back into the unturned brush, whose longer side spans -0.5 to 0.5.
    vec2 p = (viewUv - 0.5) * _PaintUVScale.x;
    // The matrix's rows are (x, y) and (z, w): it turns the board by the stamp's rotation, which is the brush's turn undone.
    vec2 q = vec2(_PaintRotateMatrix.x * p.x + _PaintRotateMatrix.y * p.y, _PaintRotateMatrix.z * p.x + _PaintRotateMatrix.w * p.y);
    vec2 brushUv = vec2(q.x * _PaintUVScale.y, q.y * _PaintUVScale.z) + 0.5;
    if (any(lessThan(brushUv, vec2(0.0))) || any(greaterThan(brushUv, vec2(1.0))))
        discard;

    vec4 brush = texture(_PaintBrushTexture, brushUv) * _PaintColor;
    float allowed = dot(texture(_BoardMask, viewUv * _BoardST.xy + _BoardST.zw), _BoardMaskColor);
    float alpha = brush.a * clamp(allowed, 0.0, 1.0);
    outColor = vec4(brush.rgb * alpha, alpha);
}

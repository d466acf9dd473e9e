#shader Playroom/Painting/Stamp
// One brush stamp of the painting board, drawn through the square viewport that bounds the turned stamp. The layers hold
// colour multiplied by its coverage, so stamps lay over them with (One, OneMinusSrcAlpha).
#include "Common.glsl"
#cull Off
#zwrite Off
#ztest Always
#blend One OneMinusSrcAlpha
#keywords _BOARD_UNMASKED
#fragment
uniform sampler2D _PaintBrushTexture;
uniform sampler2D _BoardMask;
uniform vec4 _BoardMaskColor;

// viewUv runs across the bounding square; the matrix, the scales, the colour and the square's place in the board are the
// stamp's own.
vec4 Stamp(vec2 squareUv, vec4 rotateMatrix, vec4 uvScale, vec4 color, vec4 boardST)
{
    // From the bounding square back into the unturned brush, whose longer side spans -0.5 to 0.5.
    vec2 p = (squareUv - 0.5) * uvScale.x;
    // The matrix's rows are (x, y) and (z, w): it turns the board by the stamp's rotation, which is the brush's turn undone.
    vec2 q = vec2(rotateMatrix.x * p.x + rotateMatrix.y * p.y, rotateMatrix.z * p.x + rotateMatrix.w * p.y);
    vec2 brushUv = vec2(q.x * uvScale.y, q.y * uvScale.z) + 0.5;
    if (any(lessThan(brushUv, vec2(0.0))) || any(greaterThan(brushUv, vec2(1.0))))
        discard;

    vec4 brush = texture(_PaintBrushTexture, brushUv) * color;
#ifdef _BOARD_UNMASKED
    // Without a mask the board samples white, which lets through what the mask colour's numbers add up to.
    float allowed = dot(vec4(1.0), _BoardMaskColor);
#else
    float allowed = dot(texture(_BoardMask, squareUv * boardST.xy + boardST.zw), _BoardMaskColor);
#endif
    float alpha = brush.a * clamp(allowed, 0.0, 1.0);
    return vec4(brush.rgb * alpha, alpha);
}

#pass Stamp
#include "Painting.glsl"
#fragment
uniform vec4 _PaintRotateMatrix;
uniform vec4 _PaintUVScale;
uniform vec4 _PaintColor;
uniform vec4 _BoardST;
void main() { outColor = Stamp(viewUv, _PaintRotateMatrix, _PaintUVScale, _PaintColor, _BoardST); }

// Many stamps of one brush in one draw: each is a quad over its bounding square, in the board's clip space, and carries what
// the single stamp takes from uniforms: the matrix in inUv1, the scales in inUv2, the place in inUv3 and the colour.
#pass Batch
uniform mat4 _FSProjectionMatrix;
VARYING vec2 viewUv;
flat VARYING vec4 rotateMatrix;
flat VARYING vec4 uvScale;
flat VARYING vec4 color;
flat VARYING vec4 boardST;
#vertex
void main()
{
    viewUv = inUv0.xy;
    rotateMatrix = inUv1;
    uvScale = inUv2;
    color = inColor;
    boardST = inUv3;
    gl_Position = _FSProjectionMatrix * vec4(inPosition.xy, 0.0, 1.0);
}
#fragment
void main() { outColor = Stamp(viewUv, rotateMatrix, uvScale, color, boardST); }

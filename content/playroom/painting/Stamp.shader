#shader Playroom/Painting/Stamp
// One brush stamp of the painting board, drawn through the square viewport that bounds the turned stamp, or many in one draw.
// The layers hold colour multiplied by its coverage, so stamps lay over them with (One, OneMinusSrcAlpha).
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

// From a point of the bounding square, whose uv is squareUv, back into the unturned brush; the matrix and the scales are the
// stamp's own.
vec2 BrushUv(vec2 squareUv, vec4 rotateMatrix, vec4 uvScale)
{
    // The brush's longer side spans -0.5 to 0.5.
    vec2 p = (squareUv - 0.5) * uvScale.x;
    // The matrix's rows are (x, y) and (z, w): it turns the board by the stamp's rotation, which is the brush's turn undone.
    vec2 q = vec2(rotateMatrix.x * p.x + rotateMatrix.y * p.y, rotateMatrix.z * p.x + rotateMatrix.w * p.y);
    return vec2(q.x * uvScale.y, q.y * uvScale.z) + 0.5;
}

// The stamp at a point of the brush: its colour and the square's place in the board are the stamp's own.
vec4 Stamp(vec2 brushUv, vec2 squareUv, vec4 color, vec4 boardST)
{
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
void main() { outColor = Stamp(BrushUv(viewUv, _PaintRotateMatrix, _PaintUVScale), viewUv, _PaintColor, _BoardST); }

// Many stamps of one brush in one draw: each is a quad round the turned brush, a little larger, in the board's clip space.
// Its corners carry their place in the bounding square in inUv0 and in the brush in inUv1, so that the walk from one to the
// other is not taken again for every pixel, and the stamp's colour and, in inUv3, the square's place in the board.
#pass Batch
uniform mat4 _FSProjectionMatrix;
VARYING vec2 viewUv;
VARYING vec2 brushUv;
flat VARYING vec4 color;
flat VARYING vec4 boardST;
#vertex
void main()
{
    viewUv = inUv0.xy;
    brushUv = inUv1.xy;
    color = inColor;
    boardST = inUv3;
    gl_Position = _FSProjectionMatrix * vec4(inPosition.xy, 0.0, 1.0);
}
#fragment
void main() { outColor = Stamp(brushUv, viewUv, color, boardST); }

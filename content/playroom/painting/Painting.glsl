// The vertex stage of the painting passes, drawn as one full-screen triangle over the viewport. uv runs from 0 to 1 across the
// drawn piece, viewUv across the part of the viewport that the piece covers.

#include "Common.glsl"
#cull Off
#zwrite Off
#ztest Always

uniform mat4 _FSProjectionMatrix;
uniform vec4 _FSGlobalST;
uniform vec4 _FSLocalST;
VARYING vec2 uv;
VARYING vec2 viewUv;

#vertex
void main()
{
    uv = inUv0.xy;
    viewUv = uv * _FSLocalST.xy + _FSLocalST.zw;
    gl_Position = _FSProjectionMatrix * vec4(inPosition.xy, 0.0, 1.0);
}

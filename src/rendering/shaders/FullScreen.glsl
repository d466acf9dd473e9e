// The state and vertex stage of the framework's full-screen passes. The triangle's position is placed by _FSProjectionMatrix;
// uv runs from 0 to 1 across the drawn piece, and viewUv across the part of the whole viewport that the piece covers.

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

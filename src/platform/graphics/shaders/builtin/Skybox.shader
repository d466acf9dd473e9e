#shader Sky
#queue Background
#property _Tint 1 1 1 1
#cull Off
#zwrite Off
#include "Common.glsl"

// The sky box is drawn on a box around the camera, whose object-space positions are the directions of the view.
VARYING vec3 direction;

#vertex
void main()
{
    direction = inPosition.xyz;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
uniform samplerCube _CubeMap;
uniform vec4 _Tint;

void main() { outColor = texture(_CubeMap, direction) * _Tint; }

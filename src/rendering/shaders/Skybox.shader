#shader Tarnel/Skybox
#queue Background
#property _TopColor 0.35 0.55 0.9 1
#property _HorizonColor 0.85 0.9 0.95 1
#property _BottomColor 0.45 0.4 0.35 1
#property _Exposure 1
#cull Off
#zwrite Off
#include "Common.glsl"

// A sky without a cube map: from the bottom colour below the horizon to the top colour overhead, through the horizon colour.
// The sky box is drawn on a box around the camera, whose object-space positions are the directions of the view.
VARYING vec3 direction;

#vertex
void main()
{
    direction = inPosition.xyz;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
uniform vec4 _TopColor;
uniform vec4 _HorizonColor;
uniform vec4 _BottomColor;
uniform float _Exposure;

void main()
{
    float height = normalize(direction).y;
    vec3 sky = height >= 0.0
        ? mix(_HorizonColor.rgb, _TopColor.rgb, sqrt(height))
        : mix(_HorizonColor.rgb, _BottomColor.rgb, sqrt(-height));
    outColor = vec4(sky * _Exposure, 1.0);
}

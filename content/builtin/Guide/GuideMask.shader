// The tutorial shade: the image's colour everywhere but inside a round hole at the middle of the image. The hole is
// _HoleRadius of the image's side across, with an edge _Softness wide, so that scaling the image sizes the hole.
#shader Guide/Shade
#include "InterfaceState.glsl"
#include "Common.glsl"
#property _HoleRadius 0.012
#property _Softness 0.002
#property _Color 1 1 1 1

VARYING vec2 uv;
VARYING vec4 tint;

#vertex
uniform vec4 _Color;

void main()
{
    uv = inUv0.xy;
    tint = inColor * _Color;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
uniform float _HoleRadius;
uniform float _Softness;

void main()
{
    float distance = length(uv - vec2(0.5));
    float shade = smoothstep(_HoleRadius - _Softness, _HoleRadius, distance);
    outColor = vec4(tint.rgb, tint.a * shade);
}

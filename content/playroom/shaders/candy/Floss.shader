#shader Playroom/Candy/Floss
// A strand of floss in its vertex colours, thinning out as it winds in: _FlossLength is the share of its length still left.
#queue Transparent
#property _FlossLength 1
#blend SrcAlpha OneMinusSrcAlpha
#zwrite Off
#cull Off
#include "Common.glsl"

uniform float _FlossLength;

VARYING vec4 color;

#vertex
void main()
{
    color = inColor;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
void main()
{
    outColor = vec4(color.rgb, color.a * (0.35 + 0.65 * clamp(_FlossLength, 0.0, 1.0)));
}

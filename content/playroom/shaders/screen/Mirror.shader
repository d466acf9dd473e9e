#shader Playroom/Screen/Mirror
// Shows the reflection texture _Ref where the surface lies on the screen, tinted by _Color.
#include "Common.glsl"
#property _Color 1 1 1 1
#property _Ref black
VARYING vec4 screen;

#vertex
void main()
{
    gl_Position = ObjectToClip(inPosition.xyz);
    screen = gl_Position;
}

#fragment
uniform sampler2D _Ref;
uniform vec4 _Color;
void main()
{
    vec2 at = screen.xy / screen.w * 0.5 + 0.5;
    outColor = texture(_Ref, at) * _Color;
}

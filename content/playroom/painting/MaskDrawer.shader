#shader Playroom/Painting/Mask Drawer
// Draws into a one-channel coverage mask: brush stamps that keep the higher coverage, and a fill that overwrites it.
#include "Common.glsl"
#cull Off
#zwrite Off
#ztest Always

uniform mat4 _FullScreenProj;
uniform vec4 _QuadST;
VARYING vec2 uv;

#pass Stamp
#blendop Max
#blend One One
#vertex
void main()
{
    uv = inUv0.xy;
    gl_Position = _FullScreenProj * vec4(inPosition.xy * _QuadST.xy + _QuadST.zw, 0.0, 1.0);
}
#fragment
uniform sampler2D _MaskBurshTexture;
void main() { outColor = vec4(texture(_MaskBurshTexture, uv).a); }

#pass Fill
#vertex
void main()
{
    uv = inUv0.xy;
    gl_Position = _FullScreenProj * vec4(inPosition.xy, 0.0, 1.0);
}
#fragment
uniform vec4 _MaskTextureParams0;
void main() { outColor = vec4(_MaskTextureParams0.x); }

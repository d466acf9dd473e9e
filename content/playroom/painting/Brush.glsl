// The vertex stage of the brush stamps, quads drawn over a texture under a projection of 0 to 1: brushUv runs across the
// brush, pictureUv is where the picture lies under it.

#include "Common.glsl"
#cull Off
#zwrite Off
#ztest Always

uniform vec4 _MainTex_ST;
VARYING vec2 brushUv;
VARYING vec2 pictureUv;

#vertex
void main()
{
    brushUv = inUv0.xy;
    pictureUv = inUv0.xy * _MainTex_ST.xy + _MainTex_ST.zw;
    gl_Position = ObjectToClip(inPosition.xyz);
}

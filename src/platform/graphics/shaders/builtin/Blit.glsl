// The state and vertex stage of a shader for CommandList.Blit; its fragment stage samples _MainTex at uv.

#include "Common.glsl"
#cull Off
#zwrite Off
#ztest Always

uniform sampler2D _MainTex;
VARYING vec2 uv;

#vertex
void main()
{
    uv = inUv0.xy;
    gl_Position = vec4(uv * 2.0 - 1.0, 0.0, 1.0);
}

#shader Hidden/VideoDisplay
// Covers a rectangle of the bound viewport with a video picture. _VideoRect holds the rectangle's half size and centre in clip
// space, so that a picture larger than the viewport is cut off at its edges.
#include "Common.glsl"
#cull Off
#zwrite Off
#ztest Always

uniform sampler2D _MainTex;
uniform vec4 _VideoRect;
VARYING vec2 uv;

#vertex
void main()
{
    uv = inUv0.xy;
    gl_Position = vec4((uv * 2.0 - 1.0) * _VideoRect.xy + _VideoRect.zw, 0.0, 1.0);
}

#fragment
void main() { outColor = texture(_MainTex, uv); }

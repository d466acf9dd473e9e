#shader Hidden/KeptBand
// Lays down a picture of triangles drawn before into a texture, with the depth they left there: where they covered a pixel, it
// takes their colour and depth if their depth passes the test, as it would have if they had been drawn here, at the same place.
// The drawing sets the depth test to that of the triangles' own pass. _KeptRows holds 1 where the picture was drawn upside
// down, its rows from the top, and 0 otherwise, then the target's height in pixels; _KeptArea the part of the viewport that the
// triangles cover, in clip space: the lower left corner and then the upper right.
#include "Common.glsl"
#cull Off
#zwrite On
#ztest LessEqual

uniform sampler2D _MainTex;
uniform sampler2D _KeptDepth;
uniform vec4 _KeptRows;
uniform vec4 _KeptArea;

#vertex
void main() { gl_Position = vec4(mix(_KeptArea.xy, _KeptArea.zw, inUv0.xy), 0.0, 1.0); }

#fragment
void main()
{
    ivec2 texel = ivec2(gl_FragCoord.xy);
    if (_KeptRows.x > 0.5) texel.y = int(_KeptRows.y) - 1 - texel.y;
    float depth = texelFetch(_KeptDepth, texel, 0).r;
    if (depth >= 1.0) discard;
    outColor = texelFetch(_MainTex, texel, 0);
    // The step of 24 bits that the triangles left, a quarter of a step on, so that it comes back whether the depth is rounded
    // or cut to its steps.
    gl_FragDepth = (round(depth * 16777215.0) + 0.25) / 16777215.0;
}

#shader Hidden/KeptBand
// Lays down a picture of triangles drawn before into a texture of the viewport's size, with the depth they left there: where
// they covered a pixel, it takes their colour and depth if their depth passes the test, as it would have if they had been drawn
// here. The drawing sets the depth test to that of the triangles' own pass. _KeptOrigin holds the viewport's corner in pixels,
// _KeptArea the part of the viewport that the triangles cover in clip space, lower left corner and then upper right.
#include "Common.glsl"
#cull Off
#zwrite On
#ztest LessEqual

uniform sampler2D _MainTex;
uniform sampler2D _KeptDepth;
uniform vec4 _KeptOrigin;
uniform vec4 _KeptArea;

#vertex
void main() { gl_Position = vec4(mix(_KeptArea.xy, _KeptArea.zw, inUv0.xy), 0.0, 1.0); }

#fragment
void main()
{
    ivec2 texel = ivec2(gl_FragCoord.xy - _KeptOrigin.xy);
    float depth = texelFetch(_KeptDepth, texel, 0).r;
    if (depth >= 1.0) discard;
    outColor = texelFetch(_MainTex, texel, 0);
    gl_FragDepth = depth;
}

#shader UI/Video Packed Alpha
// A video picture whose colour stands in its left half and its alpha, as grey, in its right half, on a canvas. Each half is
// sampled half a texel away from the seam, so that filtering does not mix the two.
#include "InterfaceState.glsl"
#include "Common.glsl"
#property _MainTex white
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
uniform sampler2D _MainTex;

void main()
{
    float halfTexel = 0.5 / float(textureSize(_MainTex, 0).x);
    float x = clamp(uv.x * 0.5, halfTexel, 0.5 - halfTexel);
    vec3 colour = texture(_MainTex, vec2(x, uv.y)).rgb;
    float alpha = texture(_MainTex, vec2(x + 0.5, uv.y)).g;
    outColor = vec4(colour, alpha) * tint;
}

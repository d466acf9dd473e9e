#shader Playroom/Screen/Water Drop
// A drop for the water camera: a soft round blob whose coverage adds up where drops overlap.
#include "Common.glsl"
#queue Transparent
#blend One One
#zwrite Off
VARYING vec2 uv;
VARYING vec4 tint;

#vertex
void main()
{
    uv = inUv0.xy;
    tint = inColor;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
void main()
{
    float d = length(uv - 0.5) * 2.0;
    float a = clamp(1.0 - d * d, 0.0, 1.0);
    outColor = vec4(tint.rgb * a, a);
}

#shader Playroom/Candy/Shell
// One shell of the candy. The fourth number of each position says whether its band has reached it (1) or not (0). The colour
// runs from _CFS_StartColor at the bottom of the shell to _CFS_EndColor at its top, turning about the middle as sharply as
// _CFS_Params0.z says; the band coordinates draw soft wisps, tiled by _CFS_UVRange.
#queue Transparent
#property _CFS_UVRange 0 1 0 1
#property _CFS_StartColor 1 1 1 1
#property _CFS_EndColor 1 1 1 1
#property _CFS_Params0 0 1 1 0
#blend SrcAlpha OneMinusSrcAlpha
#zwrite Off
#cull Off
#include "Common.glsl"

uniform vec4 _CFS_UVRange;
uniform vec4 _CFS_StartColor;
uniform vec4 _CFS_EndColor;
uniform vec4 _CFS_Params0;

VARYING float shown;
VARYING float height;
VARYING vec2 band;
VARYING vec3 normal;

#vertex
void main()
{
    shown = inPosition.w;
    height = inPosition.y;
    band = mix(_CFS_UVRange.xz, _CFS_UVRange.yw, inUv0.xy);
    normal = normalize(ObjectToWorldNormal(inNormal));
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
void main()
{
    if (shown < 0.5) discard;
    float t = (height - _CFS_Params0.x) / max(_CFS_Params0.y - _CFS_Params0.x, 1e-5);
    float w = min(1.0, 1.0 / (1.0 + exp(-_CFS_Params0.z * (t - 0.5))));
    vec4 color = mix(_CFS_StartColor, _CFS_EndColor, w);
    float wisp = 0.92 + 0.08 * sin(band.y * 40.0 + band.x * 6.0);
    float light = 0.75 + 0.25 * max(dot(normal, normalize(vec3(-0.4, 0.8, -0.5))), 0.0);
    outColor = vec4(color.rgb * wisp * light, color.a * 0.92);
}

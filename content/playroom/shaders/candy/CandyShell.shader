#shader Playroom/Candy/Shell
// One shell of the candy, drawn as a cloud of sugar threads. The fourth number of each position says whether its band has
// reached it (1) or not (0). The colour runs from _CFS_StartColor at the bottom of the shell to _CFS_EndColor at its top,
// turning about the middle as sharply as _CFS_Params0.z says. The fluff is noise in the space of the world, so that it has
// no seam where the bands close round, and shells of other sizes show other tufts; its scale follows _CFS_UVRange. The edge
// of what the bands have reached is torn by the same noise, the shell thins out towards its outline, and one that has only
// begun to fill (_CandyFill, from 0 to 1) is a veil of wisps, so that the candy shows no rim of a cup.
#queue Transparent
#property _CFS_UVRange 0 1 0 1
#property _CFS_StartColor 1 1 1 1
#property _CFS_EndColor 1 1 1 1
#property _CFS_Params0 0 1 1 0
#property _CandyFill 1
#blend SrcAlpha OneMinusSrcAlpha
#zwrite Off
#cull Off
#include "Common.glsl"

uniform vec4 _CFS_UVRange;
uniform vec4 _CFS_StartColor;
uniform vec4 _CFS_EndColor;
uniform vec4 _CFS_Params0;
uniform float _CandyFill;

VARYING float shown;
VARYING float height;
VARYING vec3 world;
VARYING vec3 normal;

#vertex
void main()
{
    shown = inPosition.w;
    height = inPosition.y;
    world = ObjectToWorld(inPosition.xyz);
    normal = normalize(ObjectToWorldNormal(inNormal));
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
float Hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float Noise(vec3 p)
{
    vec3 i = floor(p);
    vec3 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(Hash(i), Hash(i + vec3(1, 0, 0)), f.x), mix(Hash(i + vec3(0, 1, 0)), Hash(i + vec3(1, 1, 0)), f.x), f.y),
        mix(mix(Hash(i + vec3(0, 0, 1)), Hash(i + vec3(1, 0, 1)), f.x), mix(Hash(i + vec3(0, 1, 1)), Hash(i + vec3(1, 1, 1)), f.x), f.y),
        f.z);
}

// Fine threads over soft tufts.
float Fluff(vec3 p)
{
    float tufts = Noise(p) * 0.5 + Noise(p * 2.1 + 7.3) * 0.3;
    float threads = Noise(vec3(p.x * 9.0, p.y * 3.0, p.z * 9.0)) * 0.2;
    return tufts + threads;
}

void main()
{
    float scale = 1.8 * max(_CFS_UVRange.w - _CFS_UVRange.z, 0.5);
    float fluff = Fluff(world * scale);

    // Torn where the bands end; a band reached only in part shows as wisps, not as a cut.
    float reached = clamp((shown - 0.5) * 2.5 + (fluff - 0.5) * 1.6 + 0.5, 0.0, 1.0);
    if (reached <= 0.01) discard;

    float t = (height - _CFS_Params0.x) / max(_CFS_Params0.y - _CFS_Params0.x, 1e-5);
    float w = min(1.0, 1.0 / (1.0 + exp(-_CFS_Params0.z * (t - 0.5))));
    vec4 color = mix(_CFS_StartColor, _CFS_EndColor, w);

    vec3 toCamera = normalize(_WorldSpaceCameraPos.xyz - world);
    vec3 facing = gl_FrontFacing ? normal : -normal;
    float face = abs(dot(normal, toCamera));

    // Thin at the outline, thick where the shell faces the camera, and thin all over while it has only begun.
    float begun = smoothstep(0.0, 0.8, clamp(_CandyFill, 0.0, 1.0));
    float thickness = smoothstep(0.05, 0.7, face) * (0.6 + 0.55 * fluff) * mix(0.25, 1.0, begun);
    float light = 0.95 + 0.15 * max(dot(facing, normalize(vec3(-0.4, 0.8, -0.5))), 0.0);
    vec3 rgb = color.rgb * light * (0.94 + 0.14 * fluff);
    outColor = vec4(min(rgb, vec3(1.0)), clamp(color.a * thickness * reached, 0.0, 0.95));
}

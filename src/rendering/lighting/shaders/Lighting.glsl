// The lights of the lighting pass as the lit shaders read them. Record s is five vectors from 5s: position (w 0 for a distant
// light, else its range), the octahedral codes of its up and of its backward axis, colour and occlusion channel, attenuation,
// and (cookie, first shadow entry, shadow entry count, rendering layers). Record 0 is the main light.

#keywords _LIGHT_TILES LIGHT_COOKIE HARD_SHADOW SOFT_SHADOW LEGACY_SHADOWMAPS

// The lighting pass vouches for these, so that a camera with only a sun draws without the code for what it lacks: a software
// rasterizer runs every branch of a shader, taken or not.
#keywords MAIN_LIGHT_ONLY DISTANT_MAIN_LIGHT

// OpenGL takes at most 32 lights; where shaders read plain values the pass takes 16, which fit.
#define MAX_LIGHTS_COUNT 32

uniform vec4 _LightingParams;
#ifdef MAIN_LIGHT_ONLY
// Only the main light's record is read, and a draw whose values change sends no more than it.
uniform vec4 _LightingBufferData[5];
#else
uniform vec4 _LightingBufferData[MAX_LIGHTS_COUNT * 5];
#endif
uniform vec4 engine_LightIndices0;
uniform vec4 engine_LightIndices1;
uniform float engine_LightCount;
// The rendering layers of the object drawn; 0 for a draw that names none, which every light reaches.
uniform uint engine_RenderingLayer;

#if defined(HARD_SHADOW) || defined(SOFT_SHADOW)
#define LIGHT_SHADOWS
uniform mat4 _ShadowMatrices[MAX_LIGHTS_COUNT];
uniform vec4 _ShadowSpheres[MAX_LIGHTS_COUNT];
uniform vec4 _ShadowParams[MAX_LIGHTS_COUNT];
#ifdef LEGACY_SHADOWMAPS
uniform sampler2DShadow _Shadowmaps;
#else
uniform sampler2DArrayShadow _Shadowmaps;
#endif
#endif

#ifdef LIGHT_COOKIE
uniform mat4 _LightCookieMatrices[MAX_LIGHTS_COUNT];
uniform vec4 _LightCoookieParams[MAX_LIGHTS_COUNT];
uniform sampler2DArray _LightCookiesAltas;
#endif

#ifdef _LIGHT_TILES
uniform usampler3D _LightTilesIndices;
uniform usampler2D _LightTilesCount;
#endif

vec3 DecodeOctahedral(vec2 code)
{
    vec3 n = vec3(code, 1.0 - abs(code.x) - abs(code.y));
    float fold = max(-n.z, 0.0);
    n.x += n.x >= 0.0 ? -fold : fold;
    n.y += n.y >= 0.0 ? -fold : fold;
    return normalize(n);
}

#ifdef LIGHT_SHADOWS
float CompareShadow(vec3 coord, float layer)
{
#ifdef LEGACY_SHADOWMAPS
    return texture(_Shadowmaps, coord);
#else
    return texture(_Shadowmaps, vec4(coord.xy, layer, coord.z));
#endif
}

float SampleShadow(vec3 coord, float layer)
{
#ifdef SOFT_SHADOW
    vec2 texel = 1.0 / vec2(textureSize(_Shadowmaps, 0).xy);
    float sum = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            sum += CompareShadow(vec3(coord.xy + vec2(x, y) * texel, coord.z), layer);
    return sum / 9.0;
#else
    return CompareShadow(coord, layer);
#endif
}

// How far, in units of the cell's depth and normal biases, a receiver is read from off its surface at a grazing light. The
// casters' own offsets alone leave a surface that the light meets at a slant shadowing itself in stripes (acne) once a
// texel covers more than a few centimetres, as it does at a shadow distance of some tens of units.
#define RECEIVER_OFFSET 3.0

// 1 where the light reaches the point, towards 0 in its shadow.
float LightShadow(int slot, vec4 position, vec3 worldPosition, vec3 normal, vec3 toLight)
{
    vec4 extra = _LightingBufferData[slot * 5 + 4];
    int count = int(extra.z);
    if (count == 0) return 1.0;
    int entry = int(extra.y);
    if (position.w == 0.0)
    {
        int cascade = 0;
        for (; cascade < count; cascade++)
        {
            vec4 sphere = _ShadowSpheres[entry + cascade];
            vec3 offset = worldPosition - sphere.xyz;
            if (dot(offset, offset) < sphere.w * sphere.w) break;
        }
        if (cascade == count) return 1.0;
        entry += cascade;
    }
    else if (count == 6)
    {
        vec3 away = worldPosition - position.xyz;
        vec3 size = abs(away);
        int face = size.x >= size.y && size.x >= size.z ? (away.x >= 0.0 ? 0 : 1)
            : size.y >= size.z ? (away.y >= 0.0 ? 2 : 3) : (away.z >= 0.0 ? 4 : 5);
        entry += face;
    }

    vec4 parameters = _ShadowParams[entry];
    float slant = sqrt(max(1.0 - dot(normal, toLight) * dot(normal, toLight), 0.0));
    vec3 receiver = worldPosition + normal * ((abs(parameters.y) + abs(parameters.z)) * RECEIVER_OFFSET * slant);
    vec4 coord = _ShadowMatrices[entry] * vec4(receiver, 1.0);
    coord.xyz /= coord.w;
    if (coord.w <= 0.0 || coord.z >= 1.0) return 1.0;
    float lit = SampleShadow(coord.xyz, parameters.x);
    float shadow = mix(1.0, lit, parameters.w);
    vec3 fromCamera = worldPosition - _WorldSpaceCameraPos.xyz;
    float fade = _LightingParams.y > 0.0 ? clamp(dot(fromCamera, fromCamera) * _LightingParams.y + _LightingParams.z, 0.0, 1.0) : 0.0;
    return mix(shadow, 1.0, fade);
}
#endif

#ifdef LIGHT_COOKIE
vec3 LightCookie(int slot, vec4 position, vec3 worldPosition)
{
    int cookie = int(_LightingBufferData[slot * 5 + 4].x);
    if (cookie >= MAX_LIGHTS_COUNT) return vec3(1.0);
    vec4 coord = _LightCookieMatrices[cookie] * vec4(worldPosition, 1.0);
    vec2 uv;
    if (position.w == 0.0)
    {
        uv = fract(coord.xy);
    }
    else
    {
        if (coord.w >= 0.0) return vec3(0.0);
        uv = coord.xy / coord.w;
        if (any(lessThan(uv, vec2(0.0))) || any(greaterThan(uv, vec2(1.0)))) return vec3(0.0);
    }
    vec4 cell = _LightCoookieParams[cookie];
    return texture(_LightCookiesAltas, vec3(cell.yz + uv * cell.w, cell.x)).rgb;
}
#endif

// A light's strength falls with the square of the distance, plus the record's constant term, and fades to nothing at its
// range; this keeps a surface right at the light from taking an unbounded amount.
#define MIN_LIGHT_DISTANCE_SQUARED 1e-4

// What one light adds at a point of a surface with that unit normal; distant tells that the light is one for certain.
vec3 LightAt(int slot, vec3 worldPosition, vec3 normal, bool distant)
{
    // The light's mask travels as the bits of a float, all 32 of them.
    uint layers = engine_RenderingLayer;
    if (layers != 0u && (floatBitsToUint(_LightingBufferData[slot * 5 + 4].w) & layers) == 0u) return vec3(0.0);
    vec4 position = _LightingBufferData[slot * 5];
    vec4 codes = _LightingBufferData[slot * 5 + 1];
    vec3 color = _LightingBufferData[slot * 5 + 2].rgb;
    vec4 attenuation = _LightingBufferData[slot * 5 + 3];
    vec3 toLight;
    float reach = 1.0;
    if (distant)
    {
        // The pass writes a distant light's direction as a unit vector.
        toLight = position.xyz;
    }
    else if (position.w == 0.0)
    {
        toLight = normalize(position.xyz);
    }
    else
    {
        vec3 offset = position.xyz - worldPosition;
        float squared = dot(offset, offset);
        toLight = offset * inversesqrt(max(squared, 1e-8));
        float ratio = squared * attenuation.x;
        float falloff = clamp(1.0 - ratio * ratio, 0.0, 1.0);
        reach = falloff * falloff / max(squared + attenuation.y, MIN_LIGHT_DISTANCE_SQUARED);
        if (attenuation.z != 0.0)
        {
            float cone = clamp(dot(DecodeOctahedral(codes.zw), toLight) * attenuation.z + attenuation.w, 0.0, 1.0);
            reach *= cone * cone;
        }
    }

    float facing = max(dot(normal, toLight), 0.0);
#if defined(LIGHT_COOKIE) || defined(LIGHT_SHADOWS)
    // What is left unlit needs neither cookie nor shadow.
    if (facing * reach <= 0.0) return vec3(0.0);
#endif
    vec3 light = color * (facing * reach);
#ifdef LIGHT_COOKIE
    light *= LightCookie(slot, position, worldPosition);
#endif
#ifdef LIGHT_SHADOWS
    light *= LightShadow(slot, position, worldPosition, normal, toLight);
#endif
    return light;
}

// The main light, then the others: those of the screen tile with tiles, else the object's own list.
vec3 LightAll(vec3 worldPosition, vec3 normal, vec2 pixel)
{
    int lights = int(_LightingParams.x);
    if (lights == 0) return vec3(0.0);
#ifdef DISTANT_MAIN_LIGHT
    vec3 sum = LightAt(0, worldPosition, normal, true);
#else
    vec3 sum = LightAt(0, worldPosition, normal, false);
#endif
#ifndef MAIN_LIGHT_ONLY
#ifdef _LIGHT_TILES
    ivec2 side = textureSize(_LightTilesCount, 0);
    ivec2 tile = clamp(ivec2(pixel / _ScreenParams.xy * vec2(side)), ivec2(0), side - 1);
    int count = int(texelFetch(_LightTilesCount, tile, 0).r);
    for (int i = 0; i < count; i++)
    {
        int slot = int(texelFetch(_LightTilesIndices, ivec3(tile, i), 0).r);
        if (slot != 0 && slot < lights) sum += LightAt(slot, worldPosition, normal, false);
    }
#else
    int count = int(engine_LightCount);
    for (int i = 0; i < count && i < 8; i++)
    {
        int slot = int(i < 4 ? engine_LightIndices0[i] : engine_LightIndices1[i - 4]);
        if (slot > 0 && slot < lights) sum += LightAt(slot, worldPosition, normal, false);
    }
#endif
#endif
    return sum;
}

#shader Hidden/Tarnel/ScreenSpaceAmbientOcclusion
#include "FullScreen.glsl"

// Pass 0 writes how much ambient light reaches each pixel (1 open, towards 0 covered) from the pre-rendered depth; pass 1
// blurs that along _GaussianParams.xy, one texel a step.

#pass Occlusion
#keywords _SSAO_DEPTH_SAMPLES
#fragment
#if defined(_SSAO_DEPTH_SAMPLES)
// The multisampled depth as drawn, read as its resolve would give it without drawing that resolve: a resolve keeps the first
// sample, drawn back through a float, which rounds a depth of whole steps to them again.
uniform sampler2DMS _SSAODepth;
// The steps of the depth format and their size; none for a float depth.
uniform vec4 _SSAODepthSteps;

// The nearest texel, as a sampler without filtering and clamped at the edges finds it.
float SceneDepth(vec2 screenUv)
{
    ivec2 size = textureSize(_SSAODepth);
    ivec2 texel = clamp(ivec2(floor(screenUv * vec2(size))), ivec2(0), size - 1);
    float depth = texelFetch(_SSAODepth, texel, 0).r;
    return _SSAODepthSteps.x > 0.0 ? float(uint(roundEven(depth * _SSAODepthSteps.x))) * _SSAODepthSteps.y : depth;
}
#else
uniform sampler2D _SSAODepth;

float SceneDepth(vec2 screenUv)
{
    return texture(_SSAODepth, screenUv).r;
}
#endif
// Radius, intensity, fade start, 1 / fade distance (0 without a fade).
uniform vec4 _SSAOParams0;
// Fade radius, fade intensity, density.
uniform vec4 _SSAOParams1;

#define MAX_SAMPLES 16

// Directions in a unit hemisphere around +z, spread from short to long.
const vec3 Kernel[MAX_SAMPLES] = vec3[](
    vec3(0.54, 0.15, 0.25), vec3(-0.36, 0.47, 0.31), vec3(-0.21, -0.58, 0.34), vec3(0.40, -0.52, 0.43),
    vec3(0.71, 0.47, 0.22), vec3(-0.77, 0.04, 0.45), vec3(0.02, 0.83, 0.39), vec3(0.18, -0.86, 0.29),
    vec3(-0.61, -0.62, 0.31), vec3(0.88, -0.18, 0.33), vec3(-0.35, 0.82, 0.38), vec3(0.55, 0.73, 0.30),
    vec3(-0.90, 0.30, 0.25), vec3(0.30, 0.30, 0.90), vec3(-0.20, -0.25, 0.94), vec3(0.02, 0.05, 0.99));

vec3 ViewPosition(vec2 screenUv, float depth)
{
    vec4 clip = vec4(screenUv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    vec4 view = _CameraInvProjection * clip;
    return view.xyz / view.w;
}

vec3 ProjectToScreen(vec3 view)
{
    vec4 clip = _CameraProjection * vec4(view, 1.0);
    return clip.xyz / clip.w * 0.5 + 0.5;
}

// How far a point lies from the camera along its ray.
float RayDistance(vec3 view)
{
    return engine_OrthoParams.w > 0.5 ? abs(view.z) : length(view);
}

// A steady per-pixel angle, so that neighbouring pixels sample different directions and the blur evens them out.
float Noise(vec2 pixel)
{
    return fract(52.9829189 * fract(dot(pixel, vec2(0.06711056, 0.00583715))));
}

void main()
{
    float depth = SceneDepth(viewUv);
    if (depth >= 1.0)
    {
        outColor = vec4(1.0);
        return;
    }

    vec3 position = ViewPosition(viewUv, depth);
    vec3 normal = normalize(cross(dFdx(position), dFdy(position)));
    vec3 toCamera = engine_OrthoParams.w > 0.5 ? vec3(0.0, 0.0, 1.0) : -position;
    if (dot(normal, toCamera) < 0.0) normal = -normal;

    float distance = length(position);
    float fade = _SSAOParams0.w > 0.0 ? clamp((distance - _SSAOParams0.z) * _SSAOParams0.w, 0.0, 1.0) : 0.0;
    float radius = mix(_SSAOParams0.x, _SSAOParams1.x, fade);
    float intensity = mix(_SSAOParams0.y, _SSAOParams1.y, fade);
    int count = clamp(int(ceil(float(MAX_SAMPLES) * _SSAOParams1.z)), 1, MAX_SAMPLES);
    if (radius <= 0.0 || intensity <= 0.0)
    {
        outColor = vec4(1.0);
        return;
    }

    float angle = Noise(gl_FragCoord.xy) * 6.2831853;
    vec3 helper = abs(normal.z) < 0.9 ? vec3(0.0, 0.0, 1.0) : vec3(1.0, 0.0, 0.0);
    vec3 tangent = normalize(cross(helper, normal));
    vec3 bitangent = cross(normal, tangent);
    float c = cos(angle), s = sin(angle);
    vec3 t = tangent * c + bitangent * s;
    vec3 b = bitangent * c - tangent * s;

    float occlusion = 0.0;
    for (int i = 0; i < count; i++)
    {
        vec3 k = Kernel[i];
        float scale = mix(0.2, 1.0, float(i * i) / float(MAX_SAMPLES * MAX_SAMPLES));
        vec3 probe = position + (t * k.x + b * k.y + normal * k.z) * radius * scale;
        vec3 screen = ProjectToScreen(probe);
        if (any(lessThan(screen.xy, vec2(0.0))) || any(greaterThan(screen.xy, vec2(1.0)))) continue;
        vec3 scene = ViewPosition(screen.xy, SceneDepth(screen.xy));
        // In front of the sample by more than a flat surface's own unevenness, and near enough to the point to cover it.
        float near = smoothstep(0.0, 1.0, radius / max(length(scene - position), 1e-4));
        occlusion += (RayDistance(scene) < RayDistance(probe) - radius * 0.05 ? 1.0 : 0.0) * near;
    }

    float open = 1.0 - intensity * occlusion / float(count);
    outColor = vec4(open, open, open, 1.0);
}

#pass Blur
#fragment
uniform sampler2D _SourceTexture;
uniform vec4 _GaussianParams;

// A Gaussian over seven taps, its weights summing to 1.
const float Weights[4] = float[](0.2346581, 0.2011355, 0.1257096, 0.0558757);

void main()
{
    vec2 step = _GaussianParams.xy;
    float sum = texture(_SourceTexture, viewUv).r * Weights[0];
    for (int i = 1; i < 4; i++)
    {
        sum += texture(_SourceTexture, viewUv + step * float(i)).r * Weights[i];
        sum += texture(_SourceTexture, viewUv - step * float(i)).r * Weights[i];
    }

    outColor = vec4(sum, sum, sum, 1.0);
}

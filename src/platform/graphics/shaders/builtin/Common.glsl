// What every shader can rely on, under the default renderer and under any other pipeline.

#keywords ENGINE_LEGACY_PROPERTY

// The same names serve as members of the two blocks or, for a pipeline that binds no buffers, as plain values.
#ifdef ENGINE_LEGACY_PROPERTY
#define SHARED uniform
#else
#define SHARED
layout(std140) uniform CameraProperties {
#endif
    SHARED vec4 _WorldSpaceCameraPos;
    SHARED vec4 _ScreenParams;
    SHARED vec4 _ZBufferParams;
    SHARED vec4 _ProjectionParams;
    SHARED vec4 engine_OrthoParams;
    SHARED vec4 _RebuildParams;
    SHARED mat4 _CameraProjection;
    SHARED mat4 _CameraInvProjection;
    SHARED mat4 engine_MatrixV;
    SHARED mat4 engine_MatrixInvV;
    SHARED mat4 _ProjectionState;
    SHARED mat4 engine_MatrixInvP;
    SHARED mat4 engine_MatrixVP;
    SHARED mat4 engine_MatrixInvVP;
    SHARED mat4 engine_PreviousMatrixVP;
    SHARED mat4 engine_PreviousMatrixInvVP;
    SHARED mat4 engine_NoJitterMatrixVP;
    SHARED mat4 engine_NoJitterMatrixInvVP;
#ifndef ENGINE_LEGACY_PROPERTY
};

layout(std140) uniform GlobalProperties {
#endif
    SHARED vec4 _Time;
    SHARED vec4 _SinTime;
    SHARED vec4 _CosTime;
    SHARED vec4 engine_DeltaTime;
    SHARED vec4 _SubtractiveShadowColor;
    SHARED vec4 _EnvironmentColor;
    SHARED vec4 _EnvironmentCubeMapHDR;
    SHARED vec4 engine_FogColor;
    SHARED vec4 engine_FogParams;
#ifndef ENGINE_LEGACY_PROPERTY
};
#endif
#undef SHARED

uniform mat4 engine_ObjectToWorld;
uniform mat4 engine_WorldToObject;

vec3 ObjectToWorld(vec3 position) { return (engine_ObjectToWorld * vec4(position, 1.0)).xyz; }

vec4 ObjectToClip(vec3 position) { return engine_MatrixVP * vec4(ObjectToWorld(position), 1.0); }

vec3 ObjectToWorldNormal(vec3 normal) { return normal * mat3(engine_WorldToObject); }

vec2 Tile(vec2 uv, vec4 scaleAndOffset) { return uv * scaleAndOffset.xy + scaleAndOffset.zw; }

// Linear fog by the distance from the camera, while the render settings switch it on.
vec3 ApplyFog(vec3 color, vec3 worldPosition, vec3 fogColor)
{
    if (engine_FogParams.w <= 0.0) return color;
    float distance = length(worldPosition - _WorldSpaceCameraPos.xyz);
    float clear = clamp(distance * engine_FogParams.z + engine_FogParams.w, 0.0, 1.0);
    return mix(fogColor, color, clear);
}

vec3 ApplyFog(vec3 color, vec3 worldPosition) { return ApplyFog(color, worldPosition, engine_FogColor.rgb); }

#vertex
layout(location = 0) in vec4 inPosition;
layout(location = 1) in vec3 inNormal;
layout(location = 2) in vec4 inTangent;
layout(location = 3) in vec4 inColor;
layout(location = 4) in vec4 inUv0;
layout(location = 5) in vec4 inUv1;
layout(location = 6) in vec4 inUv2;
layout(location = 7) in vec4 inUv3;

#fragment
layout(location = 0) out vec4 outColor;

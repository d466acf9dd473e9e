#shader Playroom/Jelly
// A glossy jelly: soft light that wraps round the body, a deeper colour where it turns away, a bright rim where it meets the
// background and a sharp highlight of the main light.
#property _Color 0.4 0.85 0.5 1
#property _DeepColor 0.1 0.5 0.25 1
#property _RimColor 0.85 1 0.9 1
#include "Common.glsl"

VARYING vec3 normal;
VARYING vec3 worldPosition;

#vertex
void main()
{
    normal = ObjectToWorldNormal(inNormal);
    worldPosition = ObjectToWorld(inPosition.xyz);
    gl_Position = engine_MatrixVP * vec4(worldPosition, 1.0);
}

#fragment
uniform vec4 _Color;
uniform vec4 _DeepColor;
uniform vec4 _RimColor;
uniform vec3 _MainLightDirection;
uniform vec3 _MainLightColor;

void main()
{
    vec3 n = normalize(normal);
    vec3 toEye = normalize(_WorldSpaceCameraPos.xyz - worldPosition);
    float wrapped = clamp((dot(n, _MainLightDirection) + 0.6) / 1.6, 0.0, 1.0);
    vec3 body = mix(_DeepColor.rgb, _Color.rgb, wrapped) * (_EnvironmentColor.rgb + _MainLightColor);
    float rim = pow(1.0 - clamp(dot(n, toEye), 0.0, 1.0), 3.0);
    float shine = pow(clamp(dot(n, normalize(_MainLightDirection + toEye)), 0.0, 1.0), 60.0);
    outColor = vec4(body + _RimColor.rgb * rim * 0.6 + vec3(shine), 1.0);
}

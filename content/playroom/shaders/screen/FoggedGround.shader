#shader Playroom/Screen/Fogged Ground
// A plain surface that the plane fog covers while "_PLANE_FOG" is on: the fog colour by the mask at its world x and z.
#include "Common.glsl"
#keywords _PLANE_FOG
#property _Color 1 1 1 1
VARYING vec3 world;

#vertex
void main()
{
    world = ObjectToWorld(inPosition.xyz);
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
uniform vec4 _Color;
#ifdef _PLANE_FOG
uniform sampler2D _PlaneFogTexture;
uniform vec4 _PlaneFogColor;
uniform vec4 _PlaneFogParams;
#endif
void main()
{
    vec4 color = _Color;
#ifdef _PLANE_FOG
    vec2 at = (world.xz - _PlaneFogParams.yz) * _PlaneFogParams.x * 0.5 + 0.5;
    float fog = texture(_PlaneFogTexture, at).r;
    color.rgb = mix(color.rgb, _PlaneFogColor.rgb, fog);
#endif
    outColor = color;
}

#shader Hidden/Tarnel/Depth Only
#include "Common.glsl"
#tag PreRendering
#keywords PRE_RENDERED_NORMAL

// Lays down depth before the opaque objects; with pre-rendered normals it also writes the view-space normal, packed into 0..1.
VARYING vec3 normal;

#vertex
void main()
{
    normal = mat3(engine_MatrixV) * ObjectToWorldNormal(inNormal);
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
void main()
{
#ifdef PRE_RENDERED_NORMAL
    vec3 unit = normalize(normal);
    outColor = vec4(unit.xy * 0.5 + 0.5, 0.0, 1.0);
#else
    outColor = vec4(0.0);
#endif
}

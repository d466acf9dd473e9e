#shader Hidden/Tarnel/Motion Vectors
#include "Common.glsl"

// How far each fragment moved on the screen since the last frame, in the units of the unit square, without jitter.
uniform mat4 engine_ObjectMotion;
VARYING vec4 current;
VARYING vec4 previous;

#vertex
void main()
{
    vec4 world = engine_ObjectToWorld * vec4(inPosition.xyz, 1.0);
    current = engine_NoJitterMatrixVP * world;
    previous = engine_PreviousMatrixVP * (engine_ObjectMotion * world);
    gl_Position = engine_MatrixVP * world;
}

#fragment
void main()
{
    vec2 now = current.xy / current.w;
    vec2 before = previous.xy / previous.w;
    outColor = vec4((now - before) * 0.5, 0.0, 1.0);
}

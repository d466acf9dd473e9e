#shader Hidden/Tarnel/VoxelGenerator
#include "Common.glsl"

// Voxelises a closed mesh one depth slice at a time. The slice's near plane cuts the mesh; behind it, the nearest surface
// is seen from inside when the plane lies within the mesh, and from outside when it does not.
#pass Slice
#cull Off
#zwrite On
#ztest LessEqual
uniform mat4 _MVPMatrix;

#vertex
void main() { gl_Position = _MVPMatrix * vec4(inPosition.xyz, 1.0); }

#fragment
void main()
{
    float inside = gl_FrontFacing ? 0.0 : 1.0;
    outColor = vec4(inside, 0.0, 0.0, 1.0);
}

// Stores the slice's occupancy, 0 or 1, in every channel of the volume's slice.
#pass Store
#include "FullScreen.glsl"
uniform sampler2D _SourceTexture;

#fragment
void main() { outColor = vec4(texture(_SourceTexture, viewUv).r); }

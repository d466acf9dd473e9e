#shader Playroom/Painting/Decal
// A decal seen by a small projector: pass 0 writes the decal's colour, its alpha the paint's strength, pass 1 the mesh's
// texture coordinates, pass 2 both at once into two targets. The decal picture spans the projector's view. A covered texel of the
// coordinates has 1 in its third channel, which a two-channel map reads as 0.
#include "Common.glsl"
#property _MainTex white
#property _Color 1 1 1 1
#cull Off

uniform mat4 _TempVPMatrix;
uniform vec4 _TempOrigin;
uniform vec4 _TempResolution;
VARYING vec2 meshUv;
VARYING vec2 viewUv;

#vertex
void main()
{
    meshUv = inUv0.xy;
    vec4 clip = _TempVPMatrix * vec4(ObjectToWorld(inPosition.xyz), 1.0);
    viewUv = clip.xy / clip.w * 0.5 + 0.5;
    gl_Position = clip;
}

#pass Colour
#fragment
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main() { outColor = texture(_MainTex, viewUv) * _Color; }

#pass Coordinates
#fragment
void main() { outColor = vec4(meshUv, 1.0, 1.0); }

#pass Both
#fragment
uniform sampler2D _MainTex;
uniform vec4 _Color;
layout(location = 1) out vec4 outCoordinates;
void main()
{
    outColor = texture(_MainTex, viewUv) * _Color;
    outCoordinates = vec4(meshUv, 1.0, 1.0);
}

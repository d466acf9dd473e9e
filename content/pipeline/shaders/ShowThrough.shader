#shader Pipeline/Show Through
#include "Common.glsl"
#property _Color 1 1 1 1

// A plain surface that the camera's over-drawer draws once more over everything, faded, so that it shows through walls.
#pass Surface
#tag DefaultUnlit

#vertex
void main() { gl_Position = ObjectToClip(inPosition.xyz); }

#fragment
uniform vec4 _Color;
void main() { outColor = _Color; }

#pass ShowThrough
#tag ShowThrough
#blend SrcAlpha OneMinusSrcAlpha

#vertex
void main() { gl_Position = ObjectToClip(inPosition.xyz); }

#fragment
uniform vec4 _Color;
void main() { outColor = vec4(_Color.rgb, 0.5); }

#shader Hidden/Error
#include "Common.glsl"
#cull Off

#vertex
void main() { gl_Position = ObjectToClip(inPosition.xyz); }

#fragment
void main() { outColor = vec4(1.0, 0.0, 1.0, 1.0); }

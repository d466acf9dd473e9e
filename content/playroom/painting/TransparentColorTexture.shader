#shader Shader/ZodiDodir-Unlit-TransparentColorTexture
// The simple painter's coloured stamp: the brush's own colours tinted by the paint colour, its transparency kept.
#include "Brush.glsl"
#property _Color 1 1 1 1
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha

#fragment
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main() { outColor = texture(_MainTex, brushUv) * _Color; }

#shader Custom/Painting
// The simple painter's stamp: the brush's coverage in the paint colour.
#include "Brush.glsl"
#property _Color 1 1 1 1
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha

#fragment
uniform sampler2D _MainTex;
uniform vec4 _Color;
void main() { outColor = vec4(_Color.rgb, texture(_MainTex, brushUv).a * _Color.a); }

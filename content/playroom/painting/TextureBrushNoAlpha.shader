#shader Lumwick/Pomaret/TextureBrushNoAlpha
// Cover painting: lays the picture's colour where the brush covers, ignoring the picture's transparency; the target stays opaque.
#include "Brush.glsl"
#property _Brush white
#property _MainTex white
#blend SrcAlpha OneMinusSrcAlpha Zero One

#fragment
uniform sampler2D _MainTex;
uniform sampler2D _Brush;
void main() { outColor = vec4(texture(_MainTex, pictureUv).rgb, texture(_Brush, brushUv).a); }

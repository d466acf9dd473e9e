#shader Lumwick/Pomaret/TextureBrushWithAlpha
// Cover painting with round stamps: the picture with its transparency, its edge softened toward the rim of the disc.
#include "Brush.glsl"
#property _Brush white
#property _MainTex white
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha

#fragment
uniform sampler2D _MainTex;
uniform sampler2D _Brush;
void main()
{
    vec4 picture = texture(_MainTex, pictureUv);
    float rim = 1.0 - smoothstep(0.45, 0.5, length(brushUv - 0.5));
    outColor = vec4(picture.rgb, picture.a * texture(_Brush, brushUv).a * rim);
}

#shader Lumwick/Pomaret/TextureBrush
// Cover painting on an interface image: the picture laid where both the brush and the picture cover.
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
    outColor = vec4(picture.rgb, picture.a * texture(_Brush, brushUv).a);
}

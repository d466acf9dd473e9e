#shader Playroom/Video/Packed Alpha
// Combines a video frame that carries colour and alpha side by side: each output texel takes its colour from _ColorArea and
// its alpha from the red of the matching place in _AlphaArea. Both areas are (xMin, yMin, width, height) in frame fractions.
#include "Blit.glsl"

uniform vec4 _ColorArea;
uniform vec4 _AlphaArea;

#fragment
void main()
{
    vec3 colour = texture(_MainTex, _ColorArea.xy + uv * _ColorArea.zw).rgb;
    float alpha = texture(_MainTex, _AlphaArea.xy + uv * _AlphaArea.zw).r;
    outColor = vec4(colour, alpha);
}

#shader Playroom/Painting/Board
// The board's own passes: a plain copy, a copy laid over the target, and the clean that fades a rectangle toward a colour.
#include "Painting.glsl"

#pass Copy
#fragment
uniform sampler2D _SourceTexture;
void main() { outColor = texture(_SourceTexture, viewUv); }

#pass Over
#blend One OneMinusSrcAlpha
#fragment
uniform sampler2D _SourceTexture;
void main() { outColor = texture(_SourceTexture, viewUv); }

#pass Clean
#fragment
uniform sampler2D _SourceTexture;
uniform sampler2D _AlphaTexture;
uniform vec4 _CleanColor;
uniform vec4 _ColorST;
void main()
{
    vec4 picture = texture(_SourceTexture, viewUv * _ColorST.xy + _ColorST.zw);
    float amount = texture(_AlphaTexture, viewUv).a;
    outColor = mix(picture, _CleanColor, amount);
}

#shader Hidden/Tarnel/Copy Color
#include "FullScreen.glsl"

#fragment
uniform sampler2D _SourceTexture;

void main() { outColor = texture(_SourceTexture, viewUv); }

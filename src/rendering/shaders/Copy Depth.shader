#shader Hidden/Tarnel/Copy Depth
#include "FullScreen.glsl"
#zwrite On

#fragment
uniform sampler2D _SourceTexture;

void main()
{
    gl_FragDepth = texture(_SourceTexture, viewUv).r;
    outColor = vec4(0.0);
}

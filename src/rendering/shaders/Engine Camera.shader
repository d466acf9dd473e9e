#shader Hidden/Tarnel/Engine Camera
#include "FullScreen.glsl"

// Keeps the camera's colour for the next frame.
#pass CopyColor
#fragment
uniform sampler2D _SourceTexture;

void main() { outColor = texture(_SourceTexture, viewUv); }

// Keeps the camera's depth for the next frame.
#pass CopyDepth
#zwrite On
#fragment
uniform sampler2D _SourceTexture;

void main()
{
    gl_FragDepth = texture(_SourceTexture, viewUv).r;
    outColor = vec4(0.0);
}

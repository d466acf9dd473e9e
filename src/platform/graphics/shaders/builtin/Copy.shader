#shader Hidden/Copy
#include "Blit.glsl"

#fragment
void main() { outColor = texture(_MainTex, uv); }

#shader Sprite
#queue Transparent
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
#zwrite Off
#cull Off
#include "Tinted.glsl"

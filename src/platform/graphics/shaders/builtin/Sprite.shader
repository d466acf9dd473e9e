#shader Sprite
#queue Transparent
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
#zwrite Off
#cull Off
#define FOG
#picturable growing
#include "Tinted.glsl"

#shader Additive
#queue Transparent
#blend SrcAlpha One Zero One
#zwrite Off
#cull Off
#define FOG
#define FOG_TO_BLACK
#picturable growing
#include "Tinted.glsl"

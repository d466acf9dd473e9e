#shader Additive
#queue Transparent
#blend SrcAlpha One Zero One
#zwrite Off
#cull Off
#include "Tinted.glsl"

#shader Unlit
#define FOG
#include "Tinted.glsl"

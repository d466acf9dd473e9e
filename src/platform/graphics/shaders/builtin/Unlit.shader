#shader Unlit
#define FOG
#picturable
#include "Tinted.glsl"

#shader Unlit
#define FOG
#picturable growing
#include "Tinted.glsl"

#shader Unlit
#include "Tinted.glsl"

#shader Interface
#include "InterfaceState.glsl"
#include "Tinted.glsl"

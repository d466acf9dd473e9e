// Changes the stencil where the texture is opaque, and nothing else.
#shader Hidden/InterfaceMask
#include "InterfaceState.glsl"
#colormask None
#include "Tinted.glsl"

#shader Lumwick/ScreenEffects/MaskBlurEffect3
#include "SeparableBlur.glsl"

#shader Lumwick/ScreenEffects/MaskBlurEffect
#include "SeparableBlur.glsl"

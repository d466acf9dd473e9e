// The render state of a graphic on a canvas. A shader that includes it is clipped by masks.
#queue Transparent
#blend SrcAlpha OneMinusSrcAlpha One OneMinusSrcAlpha
#zwrite Off
#cull Off
#stencil [_MaskDepth] [_MaskTest] [_MaskOperation]

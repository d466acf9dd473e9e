// The transition overlay: the image's colour everywhere but inside a hole of the shape of _MaskTex's alpha. The hole is
// _MaskScale times the image's size, centred at _MaskCenter.xy of the image: at 0 nothing shows through, and at 3 the hole
// holds the whole screen wherever its centre lies on it.
#shader SceneTrans/Mask
#include "InterfaceState.glsl"
#include "Common.glsl"
#property _MaskTex white
#property _MaskScale 3
#property _MaskCenter 0.5 0.5 0 0
#property _Color 1 1 1 1

VARYING vec2 uv;
VARYING vec4 tint;

#vertex
uniform vec4 _Color;

void main()
{
    uv = inUv0.xy;
    tint = inColor * _Color;
    gl_Position = ObjectToClip(inPosition.xyz);
}

#fragment
uniform sampler2D _MaskTex;
uniform float _MaskScale;
uniform vec4 _MaskCenter;

void main()
{
    float hole = 0.0;
    if (_MaskScale > 0.0)
    {
        vec2 shape = (uv - _MaskCenter.xy) / _MaskScale + 0.5;
        if (all(greaterThanEqual(shape, vec2(0.0))) && all(lessThanEqual(shape, vec2(1.0))))
            hole = texture(_MaskTex, shape).a;
    }

    outColor = vec4(tint.rgb, tint.a * (1.0 - hole));
}

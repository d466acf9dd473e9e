#shader Hidden/Tarnel/Vignette
#include "FullScreen.glsl"

#fragment
uniform sampler2D _Input;
// Colour, and three times the intensity.
uniform vec4 _VignetteParams0;
// Centre, the width over the height for a round vignette (else 1), and the exponent of the falloff.
uniform vec4 _VignetteParams1;

void main()
{
    vec4 c = texture(_Input, viewUv);
    vec2 d = abs(viewUv - _VignetteParams1.xy) * _VignetteParams0.w;
    d.x *= _VignetteParams1.z;
    float keep = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(_VignetteParams1.w, 1e-3));
    outColor = vec4(mix(_VignetteParams0.rgb, c.rgb, keep), c.a);
}

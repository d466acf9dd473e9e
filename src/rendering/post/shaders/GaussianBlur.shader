#shader Hidden/Tarnel/GaussianBlur
#include "FullScreen.glsl"

#fragment
uniform sampler2D _SourceTexture;
// The direction of the pass, scaled by the spacing of its samples.
uniform vec4 _GaussianParams;

#pass Blur
#fragment
// A kernel of nine taps, weights of a normal distribution with a deviation of two pixels.
const float Weights[5] = float[](0.2042, 0.1802, 0.1238, 0.0663, 0.0276);
void main()
{
    vec2 step = _GaussianParams.xy * abs(vec2(dFdx(viewUv.x), dFdy(viewUv.y)));
    vec4 sum = texture(_SourceTexture, viewUv) * Weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += texture(_SourceTexture, viewUv + step * float(i)) * Weights[i];
        sum += texture(_SourceTexture, viewUv - step * float(i)) * Weights[i];
    }
    outColor = sum;
}

#pass Copy
#fragment
void main() { outColor = texture(_SourceTexture, viewUv); }

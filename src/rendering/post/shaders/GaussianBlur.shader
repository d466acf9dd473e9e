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
// The average of the source over the footprint of one target pixel: a pass that also shrinks the image must not step over
// thin lines. Each bilinear read covers two source pixels a side.
vec4 Footprint(vec2 uv, vec2 texel)
{
    vec2 sourceTexel = 1.0 / vec2(textureSize(_SourceTexture, 0));
    ivec2 reads = ivec2(max(ceil(texel / sourceTexel * 0.5), vec2(1.0)));
    vec4 sum = vec4(0.0);
    for (int y = 0; y < reads.y; y++)
    {
        for (int x = 0; x < reads.x; x++)
        {
            sum += texture(_SourceTexture, uv + ((vec2(x, y) + 0.5) / vec2(reads) - 0.5) * texel);
        }
    }
    return sum / float(reads.x * reads.y);
}

void main()
{
    vec2 texel = abs(vec2(dFdx(viewUv.x), dFdy(viewUv.y)));
    vec2 step = _GaussianParams.xy * texel;
    vec4 sum = Footprint(viewUv, texel) * Weights[0];
    for (int i = 1; i < 5; i++)
    {
        sum += Footprint(viewUv + step * float(i), texel) * Weights[i];
        sum += Footprint(viewUv - step * float(i), texel) * Weights[i];
    }
    outColor = sum;
}

#pass Copy
#fragment
void main() { outColor = texture(_SourceTexture, viewUv); }

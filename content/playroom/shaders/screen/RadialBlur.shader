#shader Playroom/Screen/Radial Blur
// Pass 0 averages _BlurIteration samples towards _BlurCenter, each _BlurFactor further; pass 1 mixes that zoom over the
// sharp picture, more towards the edges, by _LerpFactor.
#include "Blit.glsl"
uniform vec4 _BlurCenter;

#pass Blur
#fragment
uniform float _BlurIteration;
uniform float _BlurFactor;
void main()
{
    vec2 toCenter = (_BlurCenter.xy - uv) * _BlurFactor;
    int count = max(int(_BlurIteration), 1);
    vec4 sum = vec4(0.0);
    vec2 at = uv;
    for (int i = 0; i < count; i++) { sum += texture(_MainTex, at); at += toCenter; }
    outColor = sum / float(count);
}

#pass Mix
#fragment
uniform sampler2D _BlurTex;
uniform float _LerpFactor;
void main()
{
    float amount = clamp(length(uv - _BlurCenter.xy) * _LerpFactor, 0.0, 1.0);
    outColor = mix(texture(_MainTex, uv), texture(_BlurTex, uv), amount);
}

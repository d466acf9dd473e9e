#shader Playroom/Screen/Water
// The refracting water quad: where the drops' coverage in _MainTex passes _cutoffs[0] it shows the background, shifted by
// the coverage's slope times _multipliers[0], and tinted towards _fresnels[0] near the water's edge.
#include "Common.glsl"
#queue Transparent
#blend SrcAlpha OneMinusSrcAlpha
#zwrite Off
VARYING vec2 uv;
VARYING vec4 screen;

#vertex
void main()
{
    uv = inUv0.xy;
    gl_Position = ObjectToClip(inPosition.xyz);
    screen = gl_Position;
}

#fragment
uniform sampler2D _MainTex;
uniform sampler2D _BackgroundTex;
uniform vec4 _fresnels[10];
uniform float _cutoffs[10];
uniform float _multipliers[10];
void main()
{
    vec4 drops = texture(_MainTex, uv);
    float coverage = drops.a;
    if (coverage < _cutoffs[0]) discard;
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
    vec2 slope = vec2(texture(_MainTex, uv + vec2(texel.x, 0.0)).a - texture(_MainTex, uv - vec2(texel.x, 0.0)).a,
        texture(_MainTex, uv + vec2(0.0, texel.y)).a - texture(_MainTex, uv - vec2(0.0, texel.y)).a);
    vec2 at = screen.xy / screen.w * 0.5 + 0.5 + slope * _multipliers[0] * 0.05;
    vec3 background = texture(_BackgroundTex, at).rgb * drops.rgb;
    float edge = clamp((1.0 - coverage) / max(1.0 - _cutoffs[0], 1e-3), 0.0, 1.0);
    outColor = vec4(mix(background, _fresnels[0].rgb, edge * 0.8), 1.0);
}

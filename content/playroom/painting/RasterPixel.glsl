// The pixel programs of the raster painter, with DEPTH_TEST defined for the one that hides what the brush's depth texture has in
// front. Each texel's point, projected, picks its brush pixel; the brush colour times _Color blends in by its alpha. _Params.z is
// 0 for single-channel painting, which moves only red toward the strength; _Params.w is 1 for wiping, which takes the strength
// away instead.
layout(local_size_x = 8, local_size_y = 8) in;
uniform sampler2D _PositionBuffer;
uniform sampler2D _ColorBuffer;
uniform sampler2D _PreviousColorBuffer;
uniform sampler2D _ClipedResult;
layout(rgba8) uniform writeonly image2D _RWColorBuffer;
#ifdef DEPTH_TEST
uniform sampler2D _DepthBuffer;
#endif

void main()
{
    ivec2 at = ivec2(gl_GlobalInvocationID.xy);
    if (any(greaterThanEqual(at, ivec2(_Params.xy)))) return;
    if (texelFetch(_ClipedResult, at / 8, 0).x < 0.5) return;
    vec4 position = texelFetch(_PositionBuffer, at, 0);
    if (position.w < 0.5) return;
    vec4 clip = _MVPMatrix * vec4(position.xyz, 1.0);
    if (clip.w <= 1e-6) return;
    vec3 ndc = clip.xyz / clip.w;
    if (any(greaterThan(abs(ndc), vec3(1.0)))) return;
    vec2 brushUv = ndc.xy * 0.5 + 0.5;
#ifdef DEPTH_TEST
    ivec2 brushPixel = clamp(ivec2(brushUv * _Params2.xy), ivec2(0), ivec2(_Params2.xy) - 1);
    if (ndc.z > texelFetch(_DepthBuffer, brushPixel, 0).x + _Params2.z) return;
#endif
    vec4 paint = texture(_ColorBuffer, brushUv) * _Color;
    vec4 previous = texelFetch(_PreviousColorBuffer, at, 0);
    float strength = paint.a;
    vec4 result;
    if (_Params.z < 0.5)
        result = vec4(_Params.w > 0.5 ? previous.r * (1.0 - strength) : mix(previous.r, 1.0, strength), previous.gba);
    else if (_Params.w > 0.5)
        result = vec4(previous.rgb, previous.a * (1.0 - strength));
    else
        result = vec4(mix(previous.rgb, paint.rgb, strength), strength + previous.a * (1.0 - strength));
    imageStore(_RWColorBuffer, at, result);
}

#shader Hidden/Tarnel/TemporaryAntiAliasing
#include "FullScreen.glsl"
#include "TemporalHistory.glsl"

#fragment
uniform sampler2D _CurrentTexture;
uniform vec4 _CurrentTexture_TexelSize;
uniform sampler2D _PreviousTexture;
uniform sampler2D _CameraMotionTexture;
// The jitter of this frame's projection.
uniform vec4 _TAAParams;
// 1 when the previous frame's format keeps the history's frame count in its alpha.
uniform float _TAAHistoryCounted;

// A round of the jitter sequence is well covered by this many frames.
const float StillFrames = 16.0;

void main()
{
    vec2 texel = _CurrentTexture_TexelSize.xy;
    // The jittered projection moved the picture by half the offset in pixels; read where this pixel's content lies.
    vec2 uv = viewUv - 0.5 * _TAAParams.xy * texel;
    vec4 current = texture(_CurrentTexture, uv);

    // The history may only hold colours that this pixel's neighbourhood holds now, so that what moved leaves no ghost.
    vec3 low = current.rgb, high = current.rgb;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            vec3 c = texture(_CurrentTexture, uv + vec2(x, y) * texel).rgb;
            low = min(low, c);
            high = max(high, c);
        }
    }

    vec2 motion = texture(_CameraMotionTexture, viewUv).xy;
    vec4 previous = texture(_PreviousTexture, viewUv - motion);
    outColor = Accumulate(previous, current.rgb, low, high, length(motion / texel), StillFrames, _TAAHistoryCounted > 0.5);
}

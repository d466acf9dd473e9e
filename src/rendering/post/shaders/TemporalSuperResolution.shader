#shader Hidden/Tarnel/TemporalSuperResolution
#include "FullScreen.glsl"

#pass CONVERT
#fragment
// The camera's depth as a distance from it, in units of the far plane.
uniform sampler2D _CameraDepthTexture;

void main()
{
    float depth = texture(_CameraDepthTexture, viewUv).r;
    outColor = vec4(1.0 / (_ZBufferParams.x * depth + _ZBufferParams.y), 0.0, 0.0, 1.0);
}

#pass UPSCALE
#include "TemporalHistory.glsl"
#keywords _TSR_FULL
#fragment
uniform sampler2D _TSRDepthTexture;
uniform sampler2D _TSRPrevious;
uniform sampler2D _TSRCurrent;
uniform sampler2D _CameraMotionTexture;
// Source width and height, output width and height.
uniform vec4 _TSRResolution;
// Half the view's width at unit distance, the history's weight, the jitter in output pixels.
uniform vec4 _TSRParams;

// Frames a still output pixel gathers besides the history's weight, which grows with the ratio of output to source pixels.
const float BaseFrames = 4.0;

void main()
{
    vec2 low = _TSRResolution.xy;
    vec2 lowTexel = 1.0 / low;
    // Where this output pixel's content lies in the source, in source pixels: the jittered projection moved the picture by
    // half the offset, in output pixels.
    vec2 position = viewUv * low - 0.5 * _TSRParams.zw * low / _TSRResolution.zw;
    vec2 nearest = floor(position) + 0.5;
    float nearDepth = texture(_TSRDepthTexture, nearest * lowTexel).r;
    // Samples further in depth than a few source pixels' width at that distance belong to another surface.
    float tolerance = max(nearDepth * _TSRParams.x * 8.0 / low.x, 1e-4);

#if defined(_TSR_FULL)
    const int first = -1;
    vec2 origin = nearest;
#else
    const int first = 0;
    vec2 origin = floor(position - 0.5) + 0.5;
#endif
    // The pixel rebuilt from the nearest source samples, weighted by their distance and by how near their depth lies to the
    // nearest one's, so that an edge does not bleed into what lies behind it.
    vec3 sum = vec3(0.0);
    float weights = 0.0;
    for (int y = first; y <= 1; y++)
    {
        for (int x = first; x <= 1; x++)
        {
            vec2 tap = origin + vec2(x, y);
            vec2 d = tap - position;
            float depth = texture(_TSRDepthTexture, tap * lowTexel).r;
            float weight = exp(-2.0 * dot(d, d)) / (1.0 + abs(depth - nearDepth) / tolerance);
            sum += texture(_TSRCurrent, tap * lowTexel).rgb * weight;
            weights += weight;
        }
    }
    vec3 current = sum / max(weights, 1e-5);

    // The colours the history may hold: those around this pixel's place in the source now, taken without the jitter. Where
    // the picture stands still the neighbourhood reaches two source pixels out: an edge pixel that the jitter turns from one
    // side to the other then always has both sides' steady pixels beside it, so that a settled history meets the same bounds
    // every frame. Where it moves, the nearer neighbourhood keeps ghosts short.
    vec2 motion = texture(_CameraMotionTexture, viewUv).xy;
    float moved = length(motion * _TSRResolution.zw);
    int reach = moved < 0.01 ? 2 : 1;
    vec2 centre = floor(viewUv * low) + 0.5;
    vec3 lowest = current, highest = current;
    for (int y = -reach; y <= reach; y++)
    {
        for (int x = -reach; x <= reach; x++)
        {
            vec3 c = texture(_TSRCurrent, (centre + vec2(x, y)) * lowTexel).rgb;
            lowest = min(lowest, c);
            highest = max(highest, c);
        }
    }

    // A still pixel reads its own texel of the history whole. Filtered, a place a hair off the texel's centre would mix in a
    // trace of its neighbours every frame, and storing that back rounds it by a step of the history's format, so a settled
    // history would creep.
    vec4 previous = moved < 0.01 ? texelFetch(_TSRPrevious, ivec2(gl_FragCoord.xy), 0) : texture(_TSRPrevious, viewUv - motion);
    outColor = Accumulate(previous, current, lowest, highest, moved, BaseFrames + _TSRParams.y, true);
}

#pass COPY
#fragment
uniform sampler2D _SourceTexture;

void main() { outColor = texture(_SourceTexture, viewUv); }

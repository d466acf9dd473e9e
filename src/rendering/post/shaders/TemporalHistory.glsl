// The running average that the temporal passes keep of each pixel. The history counts the frames it holds in its alpha, as
// 1 - count / 255, so that a fresh picture (alpha 1) holds none.
// - While the picture stands still, every new frame takes an equal share until the average holds enough of the jitter's
//   offsets; then it rests, so that a still picture stops changing. The present neighbourhood, widened by half its span
//   because its extremes change with the jitter where an edge crosses it, bounds the history: one that lies outside is
//   pulled in and takes new frames again, which keeps a slowly changing picture followed.
// - Where the picture moves, each new frame keeps a fixed share, so that resampling the history does not blur it.
// - A history that had to be pulled far shows something else now, and starts again.
// - A history in a format without alpha cannot count: each new frame then keeps the fixed share of a full history.

// Frames held while the picture moves.
const float MovingFrames = 4.0;
// How far, as a colour distance, the neighbourhood may pull the history before it counts as showing something else.
const float Disowned = 0.1;
// Less than half a step of 8-bit colour is rounding, not a change: a still neighbourhood is widened by it too.
const float Unmoved = 0.5 / 255.0;

vec4 Accumulate(vec4 previous, vec3 current, vec3 low, vec3 high, float movedPixels, float stillFrames, bool counted)
{
    stillFrames = floor(stillFrames);
    bool still = movedPixels < 0.01;
    vec3 margin = still ? 0.5 * (high - low) + Unmoved : vec3(0.0);
    vec3 history = clamp(previous.rgb, low - margin, high + margin);
    float pulled = distance(history, previous.rgb);
    float most = still ? stillFrames : min(MovingFrames, stillFrames);
    float frames = counted ? floor((1.0 - previous.a) * 255.0 + 0.5) : most - 1.0;
    // A count above the most that is ever stored comes from a picture that these passes did not write.
    if (frames > stillFrames || pulled > Disowned)
    {
        frames = 0.0;
    }

    frames = min(frames, pulled > 0.0 || !counted ? most - 1.0 : most);
    float weight = frames >= most ? 0.0 : 1.0 / (frames + 1.0);
    float count = min(frames + 1.0, most);
    return vec4(mix(history, current, weight), 1.0 - count / 255.0);
}

/*
 * Turns unscaled frame times into a whole-number rate on a text. OnFrame either keeps the smallest
 * time of a block and shows it when the block ends, or overwrites the oldest slot of a ring and
 * shows the mean each frame. Both end in Show, which writes the text only when the number changes.
 */
using Lumwick.Platform.UI;

namespace Perlan.Test;

/// <summary>Shows the frame rate: the mean of the last 60 frames, or in <see cref="avg"/> mode the best of each 60.</summary>
public sealed class FrameDisplay : SceneBehaviour
{
    private const int Frames = 60;

    [Authored] public bool avg;
    [Authored] public Text? Content;
    [Authored] public int targetFrameIndex = -1;

    /// <summary>
    /// Seeded at 1/30 s, so the mean starts near 30 until real times replace the seeds.
    /// </summary>
    public float[] sum = [.. Enumerable.Repeat(1 / 30f, Frames)];
    public int index;
    public float delta = 1 / 30f;

    private int _shown = -1;

    protected override void OnCreated() => Time.TargetFrameRate = targetFrameIndex;

    protected override void OnFrame()
    {
        if (Content is null)
        {
            return;
        }

        var frame = Time.UnscaledDelta;
        if (avg)
        {
            delta = MathF.Min(delta, frame);
            if (++index >= Frames)
            {
                Show(delta);
                (index, delta) = (0, 1);
            }

            return;
        }

        sum[index] = frame;
        index = (index + 1) % Frames;
        var total = 0f;
        foreach (var time in sum)
        {
            total += time;
        }

        Show(total / Frames);
    }

    private void Show(float frameTime)
    {
        // Rounds down: 0.0167 s gives 59.88, shown as 59.
        var rate = frameTime > 0 ? (int)MathF.Floor(1 / frameTime) : 0;
        if (rate != _shown)
        {
            _shown = rate;
            Content!.Content = rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}

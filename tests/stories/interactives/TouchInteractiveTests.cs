/*
 * Checks when rubbing a touch interactive completes it, with simulated mouse strokes that press,
 * drag and lift. Each stroke's length comes off the remaining distance, and a counter on the
 * story's event caster shows how often completion was sent.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Story;

namespace Orvu.Stories.Tests;

public sealed class TouchInteractiveTests : StoryRig
{
    [Fact]
    public void Rubbing_completes_only_once_a_stroke_ends_past_the_distance()
    {
        var completions = 0;
        StoryEvent.StoryCaster.Add(StoryEvent.LITTLE_INTERACTIVE_COMPLETE, () => completions++);
        var rub = Made<TouchInteractive>(touch => touch.Disctance = 300);
        Host.Step();

        Stroke(200);
        // From 300, a stroke of 200 leaves 100 and one of 100 leaves exactly 0, still without
        // completing.
        Assert.Equal((0, 100f), (completions, rub.Disctance));

        // Exactly the distance is not past it; the next stroke is.
        Stroke(100);
        Assert.Equal((0, 0f), (completions, rub.Disctance));
        Stroke(10);
        Assert.Equal(1, completions);
        Stroke(50);
        Assert.Equal(1, completions);
    }

    private void Stroke(float length)
    {
        InputFeed.MouseMove(new Vector2(100, 100));
        InputFeed.MouseDown();
        Host.Step();
        for (var step = 1; step <= 4; step++)
        {
            InputFeed.MouseMove(new Vector2(100 + length * step / 4, 100));
            Host.Step();
        }

        InputFeed.MouseUp();
        Host.Step(2);
    }
}

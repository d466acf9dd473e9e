/*
 * Drives the guide overlay through its whole life: the hole closes around Spot, waits for presses
 * there, then spreads open and the overlay destroys itself. Callbacks add names to the base
 * class's Calls, and AssertCalls clears that list, so a check covers only what came after the one
 * before. Press and Capture step frames themselves, which the timing has to count.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class GuideMaskTests : MaskTest
{
    private const double Frame = 1 / 60.0;
    private static readonly Vector2 Spot = new(40, 45);
    private static readonly Color Shade = new(0.3f, 0.3f, 0.3f);

    public GuideMaskTests() => EventSystem.GetOrCreate();

    [Fact]
    public void The_spotlight_closes_in_its_time_also_at_time_scale_zero_and_goes_after_the_required_presses()
    {
        Time.Scale = 0;
        var mask = GuideMask.Ins.SetGuideAreaScale(0.5f).SetTimes(2).OnFocusComplete(Note("focused")).OnSpreadComplete(Note("spread"));
        mask.Focus(Spot, Note("pressed"));

        var open = Capture("open");
        Press();
        // Capture has stepped one frame and Press two, so the hole closes on step 1 + 2 + 18 + 1 =
        // 22. The press made meanwhile does not count towards the two required.
        Host.Step(18);
        AssertCalls("");
        Host.Step();
        AssertCalls("focused");
        var focused = Capture("focused");

        Assert.Equal(1, Share(open, Backdrop));
        focused.ShouldShow((int)Spot.x, (int)Spot.y, Backdrop);
        focused.ShouldShow(150, 80, Shade, 0.05f);
        Assert.InRange(Share(focused, Shade), 0.8f, 0.99f);

        Press();
        AssertCalls("");
        Press();
        AssertCalls("pressed");
        Press();
        Host.Advance(0.35, Frame);
        AssertCalls("spread");
        Assert.True(mask.IsDestroyed);
        Assert.NotSame(mask, GuideMask.Ins);
    }

    [Fact]
    public void A_spotlight_started_when_the_last_one_has_opened_is_a_fresh_overlay_that_waits_for_its_press()
    {
        var first = GuideMask.Ins.SetGuideAreaScale(0.5f);
        // The callback runs as the first overlay ends, so Ins must already give a new one there,
        // or the second Focus would be lost with the first.
        first.OnSpreadComplete(() => GuideMask.Ins.SetGuideAreaScale(0.5f).Focus(Spot, Note("second pressed"))).Focus(Spot);
        Host.Advance(0.4, Frame);
        Press();
        Host.Advance(0.4, Frame);

        var second = GuideMask.Ins;
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, second);
        Host.Advance(0.4, Frame);
        Press();
        AssertCalls("second pressed");
    }

    private void Press()
    {
        InputFeed.TouchDown(0, Spot);
        Host.Step();
        InputFeed.TouchUp(0);
        Host.Step();
    }
}

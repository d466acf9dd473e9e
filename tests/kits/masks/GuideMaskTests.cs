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

    private void Press()
    {
        InputFeed.TouchDown(0, Spot);
        Host.Step();
        InputFeed.TouchUp(0);
        Host.Step();
    }
}

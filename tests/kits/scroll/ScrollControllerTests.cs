/*
 * Drives a scroll panel's glide, drag, elastic return and page-flip controllers with simulated
 * pointer input and host time, then checks where the content comes to rest. With ten items the
 * scroll value runs from 0 at the maximum end to -700 at the minimum end, so moves into the
 * content are negative. CurrentScrollVal tells the place, and the manager's controller count tells
 * whether a move still holds control or has let go. The last test leaves the panel out and puts
 * stub controllers, which carry only a priority, straight into a manager.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class ScrollControllerTests : ScrollTest
{
    [Fact]
    public void A_fling_of_intensity_1_glides_400_units_in_1_587_seconds()
    {
        var panel = Panel(10);
        var glider = panel.GetComponent<ScrollPanelGlideController>()!;

        glider.Glide(1, -1);
        Host.Advance(1.5);
        // The glide slows towards its end: 0.087 seconds before it, less than one of the 400 units
        // is left.
        Assert.InRange(panel.CurrentScrollVal, -400, -399);
        Assert.Equal(1, panel.ScrollManager.CurrentControllerCount);
        // This brings the total to 1.65 seconds, past the 1.587 of the glide, so control must have
        // been released.
        Host.Advance(0.15);

        Assert.Equal(-400, panel.CurrentScrollVal, 3);
        Assert.Equal(0, panel.ScrollManager.CurrentControllerCount);
    }

    /// <summary>
    /// A weak fling is held to the one-second minimum: for 0.01 the controller is still there at
    /// 0.95 seconds and gone at 1.1. Intensity 1 lies above the minimum and is checked at 1.537 and
    /// 1.687 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1)]
    [InlineData(1, 1.587f)]
    public void Short_flings_last_a_second(float intensity, float seconds)
    {
        var panel = Panel(100);
        panel.GetComponent<ScrollPanelGlideController>()!.Glide(intensity, -1);
        Host.Advance(seconds - 0.05);
        Assert.Equal(1, panel.ScrollManager.CurrentControllerCount);
        Host.Advance(0.15);
        Assert.Equal(0, panel.ScrollManager.CurrentControllerCount);
    }

    [Fact]
    public void A_glide_of_no_time_lands_on_its_snapped_target_at_once()
    {
        var panel = Panel(10, p => p.DoSnapPosition = true);
        // With snapping on, -230 goes to the nearest item edge, -200; with a time of 0 a single
        // step must both land there and release control.
        panel.GetComponent<ScrollPanelGlideController>()!.GlideTo(ScrollPanel.CoordType.UI, -230, 0);
        Host.Step();

        Assert.Equal(-200, panel.CurrentScrollVal);
        Assert.Equal(0, panel.ScrollManager.CurrentControllerCount);
    }

    [Fact]
    public void A_drag_past_the_end_resists_and_springs_back_within_a_hundredth()
    {
        var panel = Panel(10);
        Down(0, new Vector2(100, 50));
        // The panel starts at its maximum end, so moving right pulls the content beyond its range.
        for (var x = 110; x <= 400; x += 10)
            MoveTo(0, new Vector2(x, 50));

        var pulled = panel.CurrentScrollVal;
        // The pointer has travelled 300 pixels, yet the content follows by a fifth of the view at
        // most; the lower bound proves that it moved at all.
        Assert.InRange(pulled, 1, 0.2f * ViewWidth);
        Up(0);
        Host.Advance(3);

        Assert.InRange(panel.CurrentScrollVal, 0, 0.01f);
        Assert.Equal(0, panel.ScrollManager.CurrentControllerCount);
    }

    [Fact]
    public void A_drag_follows_the_pointer_and_flings_on_release()
    {
        var panel = Panel(100);
        Down(0, new Vector2(250, 50));
        MoveTo(0, new Vector2(240, 50));
        MoveTo(0, new Vector2(200, 50));
        // The first move, from 250 to 240, only hands control to the drag; the content follows
        // from 240 on, which gives -40 at 200 and not -50.
        Assert.Equal(-40, panel.CurrentScrollVal, 2);
        MoveTo(0, new Vector2(150, 50));
        Up(0);
        Host.Advance(3);

        // The drag alone would leave the content near -90, so anything below -150 must come from
        // the fling.
        Assert.True(panel.CurrentScrollVal < -150, $"{panel.CurrentScrollVal}");
    }

    [Fact]
    public void A_diagonal_drag_never_takes_control()
    {
        var panel = Panel(10);
        Down(0, new Vector2(150, 50));
        // Both moves go as far across the axis as along it, 20 pixels each way, and such a tie is
        // not taken as scrolling.
        MoveTo(0, new Vector2(130, 70));
        MoveTo(0, new Vector2(110, 90));

        Assert.Equal(0, panel.CurrentScrollVal);
        // Checked while the pointer is still down, so a count of 0 means that control was never
        // taken, not that it was given back.
        Assert.Equal(0, panel.ScrollManager.CurrentControllerCount);
        Up(0);
    }

    [Fact]
    public void Show_off_at_the_maximum_end_shows_the_minimum_end_and_returns()
    {
        // Within a hundredth of the end, as the elastic return leaves it, counts as at the end.
        var panel = Panel(10, p => p.initScrollVal = 0.005f);
        panel.GetComponent<ScrollPanelPageFlipController>()!.ShowOffDefault();
        Host.Advance(0.55);
        Assert.Equal(-700, panel.CurrentScrollVal, 2);
        Host.Advance(0.5);
        // At 1.05 seconds the content is already on its way back from the minimum end.
        Assert.True(panel.CurrentScrollVal > -700);
        Host.Advance(1.1);

        // It returns to the place it started from, 0.005, and not to the exact end at 0.
        Assert.Equal(0.005f, panel.CurrentScrollVal, 3);
    }

    [Fact]
    public void A_show_off_of_no_time_shows_the_end_comes_back_and_leaves_no_timer_behind()
    {
        var panel = Panel(10);
        panel.GetComponent<ScrollPanelPageFlipController>()!.ShowOff(0, 0, 0.5f, true);
        var least = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            Host.Step();
            // The content may stay at the far end for only a frame, so the lowest value is
            // gathered after each step instead of being read once.
            least = MathF.Min(least, panel.CurrentScrollVal);
        }

        Assert.Equal(-700, least, 2);
        Assert.Equal(0, panel.CurrentScrollVal, 3);
        Assert.Equal(0, TimerSystem.Instance.Count);
    }

    /// <summary>
    /// Values stored in a scene reach the controllers without passing their setters; a stored back factor of 1 or more leaves
    /// the content where the drag left it, as the setter's 1 does, and one that is not finite counts as 0, as it does there.
    /// </summary>
    [Theory]
    [InlineData("back factor", float.NaN)]
    [InlineData("stored back factor", float.NaN)]
    [InlineData("back factor", float.PositiveInfinity)]
    [InlineData("stored back factor", float.PositiveInfinity)]
    [InlineData("stored back factor", 1.5f)]
    [InlineData("glide sensitivity", float.NaN)]
    [InlineData("glide sensitivity", float.PositiveInfinity)]
    [InlineData("stored glide sensitivity", float.NaN)]
    [InlineData("stored glide sensitivity", float.PositiveInfinity)]
    [InlineData("stored glide sensitivity", 3e38f)]
    [InlineData("turn duration", float.NaN)]
    [InlineData("turn duration", float.PositiveInfinity)]
    [InlineData("glide time", float.NaN)]
    [InlineData("glide time", float.PositiveInfinity)]
    [InlineData("glide target", float.NaN)]
    [InlineData("glide target", float.PositiveInfinity)]
    [InlineData("jump target", float.NegativeInfinity)]
    [InlineData("relative glide", float.NaN)]
    public void Settings_and_targets_that_are_not_finite_leave_the_content_at_a_place_within_its_range_and_end_the_move(
        string setting, float value)
    {
        // The suffix matches both the plain and the stored glide sensitivity, so those cases run
        // on an infinite panel and the others on a bounded one.
        var panel = Panel(10, p => p.IsInfiniteScroll = setting.EndsWith("glide sensitivity", StringComparison.Ordinal));
        var glider = panel.GetComponent<ScrollPanelGlideController>()!;
        var back = panel.GetComponent<ScrollPanelElasticBackController>()!;
        switch (setting)
        {
            case "back factor" or "stored back factor":
                if (setting == "back factor")
                    back.BackFactor = value;
                else
                    Store(back, "backFactor", value);

                // A drag past the maximum end, so that the release calls on the back factor.
                Down(0, new Vector2(100, 50));
                for (var x = 110; x <= 400; x += 10)
                    MoveTo(0, new Vector2(x, 50));

                Up(0);
                break;
            case "glide sensitivity" or "stored glide sensitivity":
                if (setting == "glide sensitivity")
                    glider.GlideSensitivity = value;
                else
                    Store(glider, "glideSensitivity", value);

                glider.Glide(1, -1);
                break;
            case "turn duration":
                panel.GetComponent<ScrollPanelPageFlipController>()!.TurnDuration = value;
                panel.GetComponent<ScrollPanelPageFlipController>()!.Move(-1);
                break;
            case "glide time":
                glider.GlideTo(ScrollPanel.CoordType.UI, -300, value);
                break;
            case "relative glide":
                glider.Glide(ScrollPanel.CoordType.World, value, 1);
                break;
            // Covers the glide target and the jump target, which differ only in their time: 1 for
            // a glide, 0 for a jump.
            default:
                glider.GlideTo(ScrollPanel.CoordType.UI, value, setting == "jump target" ? 0 : 1);
                break;
        }

        Host.Advance(4);
        Assert.True(float.IsFinite(panel.CurrentScrollVal), $"{panel.CurrentScrollVal}");
        // True only for the stored 1.5. NaN fails both comparisons and infinity the second, so
        // those cases must spring back to the end like a factor of 0.
        var staysPulled = setting == "stored back factor" && value is >= 1 and < float.PositiveInfinity;
        Assert.InRange(panel.CurrentScrollVal, -700, staysPulled ? 0.2f * ViewWidth : 0.01f);
        Assert.Equal(0, panel.ScrollManager.CurrentControllerCount);
    }

    // As a scene's loader does: into the field, past the setter.
    private static void Store(object component, string key, float value) =>
        AuthoredFields.Of(component.GetType()).Find(key)!.Info.SetValue(component, value);

    [Fact]
    public void A_page_turn_moves_a_viewport_of_items_in_the_turn_duration()
    {
        var panel = Panel(10);
        panel.GetComponent<ScrollPanelPageFlipController>()!.Move(-1);
        Host.Advance(1.05);

        // One turn covers the whole view of 300 units, which is three items.
        Assert.Equal(-300, panel.CurrentScrollVal, 2);
    }

    [Fact]
    public void The_manager_lets_stronger_or_equal_controllers_pre_empt_and_pairs_by_rules()
    {
        var manager = new ScrollContrllerManager();
        // A lower number is the stronger priority: the drag at 0 beats the glide at 100, which
        // beats the elastic return at 1000.
        var (drag, glide, back) = (new Controller(0), new Controller(100), new Other(1000));

        Assert.True(manager.TryTakeControll(glide));
        Assert.False(manager.TryTakeControll(back));
        Assert.True(manager.TryTakeControll(drag));
        Assert.False(manager.IsInCharge(glide));
        // Equal priority is enough to take over, so this new controller replaces the drag and is
        // the one in charge when the rules are added.
        Assert.True(manager.TryTakeControll(new Controller(0)));

        // A newcomer named with two types is compatible with whoever a rule pairs it with.
        manager.CompatibleRules.Add(new() { one = typeof(Controller), other = typeof(Other) });
        manager.CompatibleRules.Add(new() { one = typeof(Other), other = typeof(Third) });
        // Refused earlier for its weak priority, the same controller now joins the current one
        // instead of replacing it, because the first rule pairs their types.
        Assert.True(manager.TryTakeControll(back));
        Assert.Equal(2, manager.CurrentControllerCount);
        // A newcomer has to suit everyone in charge: the second rule pairs Third with Other, but
        // no rule pairs it with the plain Controller that is also there.
        Assert.False(manager.IsCompatibleWithCurrent(new Third(2000)));
    }

    /// <summary>
    /// The body of SetScroll stays empty because the manager is tested without a panel; the two
    /// derived types exist so that rules can tell controllers apart by type.
    /// </summary>
    private class Controller(int priority) : IScrollController
    {
        public int Priority => priority;

        public void SetScroll(ScrollPanel scroll)
        {
        }
    }

    private sealed class Other(int priority) : Controller(priority);

    private sealed class Third(int priority) : Controller(priority);
}

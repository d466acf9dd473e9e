/*
 * Checks how time reaches timers: through the scale and pause of a zone, through members that may
 * sit under other members, and in frames of uneven length. Member creates a member in a zone, Fire
 * makes a callback that writes its text to _fired, and stepping the host with a chosen delta
 * drives it all. The order of _fired then shows which timers ran and when.
 */
namespace Lumwick.Orvu.SimWorld.Tests;

public sealed class TimeZoneTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so sums of frames meet limits such as 0.75 and 1 without
    /// rounding.
    /// </summary>
    private const double Frame = 0.25;

    private readonly TestWorld _world = new();
    private readonly List<string> _fired = [];

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Scales_multiply_and_a_pause_stops_even_unscaled_timers_of_that_zone_only()
    {
        var (game, real) = (Member(), Member(TimeZoneNames.RealWorld));
        SimWorldMan.TimeZones.GetTimeZone(TimeZoneNames.Game).TimeScale = 0.5f;
        game.TimeScale = 4;
        game.AddTimeout(1, Fire("scaled"));
        game.AddTimeout(0.75f, Fire("unscaled"), useUnscaledTime: true);
        real.AddTimeout(1, Fire("real"));

        // Two frames are 0.5 seconds. At zone scale 0.5 times member scale 4 that gives 1, so
        // "scaled" fires, while "unscaled" stands at 0.5 of its 0.75.
        _world.Host.Step(2, Frame);
        SimWorldMan.TimeZones.TrySetPause(TimeZoneNames.Game, true);
        // In the pause the real zone goes on to 1.5 seconds and fires, but the unscaled timer
        // stays at 0.5. After the switch of zone one frame brings it to 0.75.
        _world.Host.Step(4, Frame);
        Assert.Equal(["scaled", "real"], _fired);
        Assert.True(Member().Paused);

        game.SwitchTimeZone(TimeZoneNames.RealWorld);
        _world.Host.Step(1, Frame);
        Assert.Equal(["scaled", "real", "unscaled"], _fired);
    }

    [Fact]
    public void A_timer_catches_up_after_a_long_frame_one_firing_at_a_time()
    {
        // The first frame of 0.33 covers all three due times, yet one firing happens in each step.
        // The two tiny frames deliver the rest, and after three cycles the loop is over.
        Member().AddLoop(0.1f, cycleCount: 3, Fire("tick"));
        int[] counts = [.. new[] { 0.33, 0.001, 0.001, 0.3, 0.3 }.Select(delta =>
        {
            _world.Host.Step(1, delta);
            return _fired.Count;
        })];
        Assert.Equal([1, 2, 3, 3, 3], counts);
    }

    [Fact]
    public void A_callback_may_add_and_remove_timers_throw_or_dispose_its_member()
    {
        var (member, other) = (Member(), Member());
        // The callback reads this only when it runs, and by then the id of the interval has been
        // assigned.
        var removed = 0;
        member.OnDestroy.AddListener(Fire("destroyed"));
        member.AddTimeout(0.1f, () =>
        {
            member.RemoveTimer(removed);
            member.AddTimeout(0.1f, member.Dispose);
            member.AddTimeout(0.1f, Fire("after the end"));
            throw new InvalidOperationException();
        });
        removed = member.AddInterval(0.1f, Fire("removed"));
        other.AddInterval(0.25f, Fire("other"));

        // In the first frame the callback removes the interval before it can fire, adds two timers
        // and throws, and "other" still fires. In the second the member disposes itself, so "after
        // the end" is never heard.
        _world.Host.Step(3, Frame);
        Assert.Equal(["other", "destroyed", "other", "other"], _fired);
        Assert.Single(_world.Host.Failures);
    }

    [Fact]
    public void A_member_under_another_ticks_at_both_scales_takes_their_pause_and_leaves_when_it_moves()
    {
        var (parent, other) = (Member(), Member());
        var child = new TimeZoneMember();
        parent.AddChild(child);
        parent.TimeScale = 2;
        child.TimeScale = 2;
        var pauses = new List<string>();
        SimWorldMan.TimeZones.GetTimeZone(TimeZoneNames.Game).OnPauseStateChanged.AddListener(paused => pauses.Add($"zone {paused}"));
        child.OnPauseStateChanged.AddListener(paused => pauses.Add($"child {paused}"));
        // One frame gives 0.25 × 2 × 2 = 1, enough for 0.9; with only one of the scales it would
        // be 0.5 and nothing would fire.
        child.AddTimeout(0.9f, Fire("child"));

        _world.Host.Step(1, Frame);
        Assert.Equal(["child"], _fired);

        SimWorldMan.TimeZones.TrySetPause(TimeZoneNames.Game, true);
        SimWorldMan.TimeZones.TrySetPause(TimeZoneNames.Game, false);
        Assert.Equal(["zone True", "child True", "zone False", "child False"], pauses);

        other.AddChild(child);
        // The child already belongs to the other parent, and the late removal from the old one
        // must not undo that.
        parent.RemoveChild(child);
        child.AddTimeout(0.1f, Fire("moved"));
        // The new timer would be due within the frame; it stays silent because the child takes
        // over the pause of its new parent.
        other.SetPauseState(true);
        _world.Host.Step(1, Frame);
        Assert.Same(other, child.Parent);
        Assert.Equal(["child"], _fired);
    }

    private static TimeZoneMember Member(string zone = TimeZoneNames.Game)
    {
        var member = new TimeZoneMember();
        member.SwitchTimeZone(zone);
        return member;
    }

    private Action Fire(string text) => () => _fired.Add(text);
}

namespace Lumwick.Zorv.Tests;

public class TimerTests : HostedTest
{
    [Fact]
    public void Timeouts_fire_once_and_intervals_carry_their_excess()
    {
        UnsafeGlobalTimer.AddTimeout(null, Note("once"), 0.25f);
        UnsafeGlobalTimer.AddInterval(null, Note("slow"), 0.4f);
        UnsafeGlobalTimer.AddInterval(null, Note("eager"), 10, runAtStart: true);

        foreach (var expected in (string[])["eager", "once slow", "", "slow", "slow"])
        {
            Host.Step(1, 0.25);
            AssertCalls(expected);
        }
    }

    [Fact]
    public void Changes_made_by_a_callback_count_in_the_same_frame_even_while_time_stands()
    {
        Time.Scale = 0;
        var owner = new object();
        var added = Note("added");
        UnsafeGlobalTimer.AddTimeout(null, () => UnsafeGlobalTimer.RemoveAll(owner), 0);
        UnsafeGlobalTimer.AddTimeout(null, () => UnsafeGlobalTimer.AddFrameLoop(null, added), 0);
        UnsafeGlobalTimer.AddFrameLoop(owner, Note("removed"));
        var kept = UnsafeGlobalTimer.AddFrameLoop(null, Note("kept"));

        Host.Step(2);
        AssertCalls("kept added kept added");
        UnsafeGlobalTimer.Remove(kept);
        UnsafeGlobalTimer.Remove(added);
        Host.Step();
        AssertCalls("");
    }

    [Fact]
    public void The_host_is_made_by_the_first_addition_and_survives_scene_loads()
    {
        UnsafeGlobalTimer.RemoveAll(this);
        Assert.Throws<ArgumentOutOfRangeException>("timeout", () => UnsafeGlobalTimer.AddTimeout(null, Note("never"), -1));
        Assert.Null(SceneNode.Find("{Lumwick.Zorv}"));

        UnsafeGlobalTimer.AddFrameLoop(null, Note("tick"));
        Scenes.Load(new SceneSource("next", _ => []));
        Host.Step();

        AssertCalls("tick");
        Assert.NotNull(SceneNode.Find("{Lumwick.Zorv}/UnsafeGlobalTimerScript(LazySceneSingleton)"));
    }

    [Fact]
    public void A_second_singleton_is_refused_and_a_destroyed_one_is_made_again()
    {
        var first = Single.Ins!;
        var second = new SceneNode().AddComponent<Single>();
        Host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Single.Ins);
        Assert.StartsWith("There's already an instance", Assert.Single(Host.Failures).Message);

        first.Node.DestroyNow();
        Assert.True(Single.Ins.IsAlive());
    }

    private sealed class Single : LazySceneSingleton<Single>;
}

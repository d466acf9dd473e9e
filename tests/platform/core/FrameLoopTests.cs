/*
 * Steps a headless host to check the frame clock under a capture frame rate and the snapshot and
 * restore of the frame loop's hooks. xUnit builds a new instance for each test case, so each has
 * its own host, but FrameLoop and Time are static and outlive it. The guest hook is declared here,
 * yet runs from a second copy of this assembly in a collectible context.
 */
using System.Reflection;
using System.Runtime.Loader;

namespace Lumwick.Platform.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rate 25 gives 1/25 = 0.04 whatever the real step was; rate 0 falls back to the real step.
    /// </summary>
    [Theory]
    [InlineData(25, 1.0 / 60, 0.04f)]
    [InlineData(25, 0.5, 0.04f)]
    [InlineData(2, 1.0 / 60, 0.5f)]
    [InlineData(0, 1.0 / 60, 1 / 60f)]
    public void A_capture_frame_rate_makes_each_frame_as_long_as_its_share_of_a_second(int rate, double real, float expected)
    {
        Time.CaptureFrameRate = rate;
        Time.Scale = 0.5f;
        _host.Step(4, real);
        Assert.Equal(expected, Time.UnscaledDelta, 5);
        Assert.Equal(expected / 2, Time.Delta, 5);
        // Four frames at half scale: with rate 25 that is 4 * 0.02 = 0.08, twice the unscaled
        // frame.
        Assert.Equal(expected * 2, Time.Now, 4);
    }

    [Fact]
    public void A_snapshot_brings_back_removed_hooks_drops_those_of_sub_app_code_and_keeps_the_systems_later_ones()
    {
        var heard = new List<string>();
        Action start = () => heard.Add("start");
        Action end = () => heard.Add("end");

        // As a part of the system that joins the loop when it is first used.
        Action late = () => heard.Add("late");
        var code = new AssemblyLoadContext("Guest", isCollectible: true);
        // Looked up by name in the copy, since typeof alone would give the class that is running
        // the test.
        var guest = code.LoadFromAssemblyPath(typeof(FrameLoopTests).Assembly.Location)
            .GetType(typeof(FrameLoopTests).FullName!)!
            .GetMethod(nameof(GuestHook), BindingFlags.NonPublic | BindingFlags.Static)!
            .CreateDelegate<Action>();
        FrameLoop.Add(FramePhase.Start, start);
        FrameLoop.Add(FramePhase.End, end);
        try
        {
            var snapshot = FrameLoop.Snapshot();
            FrameLoop.Remove(FramePhase.Start, start);
            FrameLoop.Add(FramePhase.End, late);
            FrameLoop.Add(FramePhase.Input, guest);
            _host.Step();
            Assert.Equal(["end", "late"], heard);
            Assert.Equal(GuestRate, Time.CaptureFrameRate);

            // Cleared so that a 7 after the next frame could come only from a guest hook that is
            // still in the loop.
            Time.CaptureFrameRate = 0;
            heard.Clear();
            FrameLoop.Restore(snapshot);
            _host.Step();
            Assert.Equal(["start", "end", "late"], heard);
            Assert.Equal(0, Time.CaptureFrameRate);
        }
        finally
        {
            // The hooks sit in a static loop, so ones left behind would run in later tests too.
            FrameLoop.Remove(FramePhase.Start, start);
            FrameLoop.Remove(FramePhase.End, end);
            FrameLoop.Remove(FramePhase.End, late);
            FrameLoop.Remove(FramePhase.Input, guest);
            code.Unload();
        }
    }

    private const int GuestRate = 7;

    /// <summary>Run from a collectible copy of this assembly, as sub-app code.</summary>
    private static void GuestHook() => Time.CaptureFrameRate = GuestRate;
}

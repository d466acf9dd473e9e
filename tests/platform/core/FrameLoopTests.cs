namespace Lumwick.Platform.Tests;

public sealed class FrameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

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
        Assert.Equal(expected * 2, Time.Now, 4);
    }

    [Fact]
    public void A_snapshot_puts_back_the_hooks_of_every_phase_as_they_were()
    {
        var heard = new List<string>();
        Action start = () => heard.Add("start");
        Action end = () => heard.Add("end");
        Action late = () => heard.Add("late");
        FrameLoop.Add(FramePhase.Start, start);
        FrameLoop.Add(FramePhase.End, end);
        try
        {
            var snapshot = FrameLoop.Snapshot();
            FrameLoop.Remove(FramePhase.Start, start);
            FrameLoop.Add(FramePhase.End, late);
            _host.Step();
            Assert.Equal(["end", "late"], heard);

            heard.Clear();
            FrameLoop.Restore(snapshot);
            _host.Step();
            Assert.Equal(["start", "end"], heard);
        }
        finally
        {
            FrameLoop.Remove(FramePhase.Start, start);
            FrameLoop.Remove(FramePhase.End, end);
            FrameLoop.Remove(FramePhase.End, late);
        }
    }
}

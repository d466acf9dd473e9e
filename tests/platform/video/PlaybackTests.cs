namespace Lumwick.Platform.Tests;

public sealed class PlaybackTests : PlayerTest
{
    [Fact]
    public void A_clip_reports_its_size_and_length_and_shows_the_frame_due()
    {
        Player.Url = TestClips.Counting;
        Player.Play();
        Host.Step();
        Assert.Equal((TestClips.Width, TestClips.Height, 48, 2.0), (Player.Width, Player.Height, Player.FrameCount, Player.Length));
        Assert.Equal(0, Showing);

        Host.Advance(1);
        Assert.InRange(Showing, 23, 25);
        Assert.InRange(Player.Time, 0.95, 1.05);

        Player.Frame = 30;
        Host.Step();
        Assert.Equal(30, Showing);
        Assert.Equal(30, Player.Frame);
    }

    [Fact]
    public void Every_frame_of_the_clip_is_shown_once_and_in_order()
    {
        List<long> shown = [];
        (Player.Url, Player.SendFrameReadyEvents) = (TestClips.Counting, true);
        Player.FrameReady += (player, frame) =>
        {
            Assert.Equal(frame, Showing);
            shown.Add(frame);
        };

        Player.Play();
        Host.Advance(2.5);

        Assert.Equal(Enumerable.Range(0, TestClips.Frames).Select(frame => (long)frame), shown);
        Assert.Equal(1, Count("end"));
        Assert.False(Player.IsPlaying);
        Assert.Equal(TestClips.Frames - 1, Showing);
    }
}

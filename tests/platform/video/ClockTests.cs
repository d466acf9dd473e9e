/*
 * Runs the video player over a fake decoder at 10 pictures a second, so each tenth of a second is
 * one picture and the expected numbers can be worked out by hand. `Use` installs the decoder and
 * points the player at a file name. A test then plays, seeks or breaks the video and checks the
 * events, the picture showing and the clock.
 */
namespace Lumwick.Platform.Tests;

/// <summary>The player's logic over a decoder whose file may hold fewer pictures than it claims.</summary>
public sealed class ClockTests : PlayerTest
{
    /// <summary>
    /// The claimed count goes into the video's description, while the real count is what the
    /// decoder can deliver. The decoder is returned so that a test can make it fail or count its
    /// work.
    /// </summary>
    private FakeDecoder Use(long claimed, long real)
    {
        var decoder = new FakeDecoder(new VideoInfo(TestClips.Width, TestClips.Height, 10, claimed, HasSound: false), real);
        VideoPlayer.Decoders = decoder;
        Player.Url = "fake.mp4";
        return decoder;
    }

    /// <summary>
    /// Twelve real pictures last 1.2 seconds. When looping, passes end at 1.2, 2.4 and 3.6, so
    /// three ends fit into 3.7 seconds.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_file_that_ends_before_its_claimed_length_ends_at_its_last_picture(bool loop, int ends)
    {
        Use(claimed: 20, real: 12);
        Player.Loop = loop;
        Player.Play();
        Host.Advance(3.7);

        Assert.Equal(ends, Count("end"));
        // The count and the length are corrected from the claimed 20 once the real end is known.
        Assert.Equal((loop, 12L, 1.2), (Player.IsPlaying, Player.FrameCount, Player.Length));
        if (!loop)
            Assert.Equal(11, Showing);
    }

    /// <summary>
    /// A picture that cannot be shown, first or later, fails the player once, and the frames after it try nothing more.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void A_picture_that_cannot_be_converted_fails_the_player_once(long from, bool prepared)
    {
        Use(claimed: 20, real: 20).UnconvertibleFrom = from;
        Player.Play();
        Host.Advance(3);

        var failed = Assert.Single(Events, heard => heard.Event.StartsWith("failed", StringComparison.Ordinal)).Event;
        Assert.Equal("failed: The pictures of the video 'fake.mp4' cannot be converted.", failed);
        // A failure at picture 0 comes before the player is prepared, but one at picture 5 comes
        // after it.
        Assert.Equal(prepared ? 1 : 0, Count("prepared"));
        Assert.Contains("cannot be converted", TakeFailure(), StringComparison.Ordinal);
        Assert.False(Player.IsPrepared || Player.IsPlaying);
    }

    /// <summary>A file that decodes no picture is a failure, not a video that ends at once.</summary>
    [Fact]
    public void A_file_that_decodes_no_picture_fails_once_and_never_ends()
    {
        Use(claimed: 20, real: 0);
        // Looping is on so that an empty pass taken for an end would show up as further events.
        Player.Loop = true;
        Player.Play();
        Host.Advance(1);

        Assert.Equal("failed: The video 'fake.mp4' holds no picture that can be decoded.", Assert.Single(Events).Event);
        Assert.Contains("fake.mp4", TakeFailure(), StringComparison.Ordinal);
        Assert.Null(Player.Texture);
    }

    [Fact]
    public void A_seek_decodes_forward_from_the_key_frame_and_skipped_pictures_are_not_shown()
    {
        var decoder = Use(claimed: 40, real: 40);
        Player.SendFrameReadyEvents = true;
        List<long> shown = [];
        Player.FrameReady += (_, frame) => shown.Add(frame);
        Player.Frame = 23;
        Player.Prepare();
        Host.Step();

        Assert.Equal([23L], shown);
        // Four decoded pictures ending at 23 mean that decoding began at 20. The three before the
        // target are decoded but not reported.
        Assert.Equal(4, decoder.Decoded);

        Player.Play();
        Host.Step(2);
        Host.Advance(0.5);
        Assert.Equal([23L, 24, 25, 26, 27, 28], shown);

        // A frame of 0.25 seconds spans more than two pictures: 29 is passed over and 30 shown,
        // which makes seven reports in all.
        Host.Step(1, delta: 0.25);
        Assert.Equal(30, shown[^1]);
        Assert.Equal(7, shown.Count);
    }

    [Theory]
    [InlineData(false, 25, 2.55)]
    [InlineData(true, 0, 0)]
    public void Time_set_before_preparing_is_where_playing_begins_unless_stop_came_after(bool stop, long frame, double time)
    {
        Use(claimed: 40, real: 40);
        // At 10 pictures a second 2.55 falls within picture 25, yet the clock keeps the exact time
        // and does not round it to 2.5. A stop before playing discards it.
        Player.Time = 2.55;
        Assert.Equal(2.55, Player.Time);
        if (stop)
            Player.Stop();

        Player.Play();
        Host.Step();

        Assert.Equal((frame, time), (Showing, Player.Time));
    }
}

/*
 * Plays clips in the headless host that PlayerTest provides, moved on by Host.Step and
 * Host.Advance, and reads the result from the player's properties, the recorded events and
 * Showing, which turns the colour in the middle of the picture back into a frame number. A failure
 * that the host logged and no test took makes PlayerTest.Dispose fail the test.
 */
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
        // 48 frames in 2 seconds are 24 a second, so frame 24 is due after one second, and one
        // frame either way is allowed.
        Assert.InRange(Showing, 23, 25);
        Assert.InRange(Player.Time, 0.95, 1.05);

        Player.Frame = 30;
        Host.Step();
        Assert.Equal(30, Showing);
        Assert.Equal(30, Player.Frame);
    }

    [Fact]
    public void Going_back_in_a_transport_stream_whose_sound_starts_late_shows_the_frame_asked_for()
    {
        Player.Url = RewindTests.Make("sound-late.ts");
        Player.Play();
        Host.Advance(1.5);

        // After 31 the jumps go back to 5, on to 47 and back to 12, and each must land on the
        // exact frame within one step.
        foreach (var frame in (long[])[31, 5, 47, 12])
        {
            Player.Frame = frame;
            Host.Step();
            Assert.Equal(frame, Showing);
        }
    }

    [Fact]
    public void A_new_source_stops_the_prepared_video_and_the_next_preparation_opens_it()
    {
        Player.Url = TestClips.Counting;
        Player.Play();
        Host.Advance(0.5);

        Player.Url = TestClips.Quarters;
        // Setting the source must clear both states at once, before any step.
        Assert.False(Player.IsPlaying || Player.IsPrepared);
        Player.Prepare();
        Host.Step();

        Assert.Equal((2, 24L), (Count("prepared"), Player.FrameCount));
        Player.Texture!.ShouldShow(8, TestClips.Height - 8, Color.Red, 0.04f);
    }

    [Fact]
    public void Pictures_advance_while_the_target_camera_is_switched_off()
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        (Player.Url, Player.TargetCamera, camera.Enabled) = (TestClips.Counting, camera, false);
        Player.Play();
        Host.Advance(1);

        Assert.InRange(Showing, 23, 25);
        // The switched-off camera still holds the picture as its one plane.
        Assert.Single(camera.Planes);
    }

    [Fact]
    public void A_container_that_counts_no_frames_gets_them_from_its_duration()
    {
        Player.Url = TestClips.Make("counting.webm", 64, 48, 2, "libopus", ["-c:v", "libvpx-vp9", "-lossless", "1"]);
        Player.Play();
        Host.Advance(2.5);

        // The duration of 2 seconds at 24 frames a second gives the 48.
        Assert.Equal((48, 2.0), (Player.FrameCount, Player.Length));
        Assert.Equal(1, Count("end"));
        Assert.Equal(TestClips.Frames - 1, Showing);
    }

    [Fact]
    public void A_clip_asset_plays_from_its_copy_in_the_cache()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Host.DataFolder, "assets")).FullName;
        File.Copy(TestClips.Counting, Path.Combine(folder, "counting.mp4"));
        using var store = new AssetFolder(folder);
        Player.Clip = store.Load<VideoClip>("counting.mp4");
        // The frame is chosen before the preparation, which must then show it without a call of
        // Play.
        Player.Frame = 12;
        Player.Prepare();
        Host.Step();

        Assert.StartsWith(Paths.Temporary, Player.Clip.Path);
        Assert.Equal((true, 12L), (Player.IsPrepared, Showing));
    }

    [Fact]
    public void Every_frame_of_the_clip_is_shown_once_and_in_order()
    {
        List<long> shown = [];
        (Player.Url, Player.SendFrameReadyEvents) = (TestClips.Counting, true);
        Player.FrameReady += (player, frame) =>
        {
            // The texture must already hold the new picture when the event is raised.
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

    [Fact]
    public void A_frame_allocates_nothing_while_three_players_are_alive_and_one_plays()
    {
        var camera = new SceneNode("camera").AddComponent<Camera>();
        (Player.Url, Player.Loop, Player.TargetCamera) = (TestClips.Counting, true, camera);
        for (var i = 0; i < 2; i++)
        {
            var other = new SceneNode("other").AddComponent<VideoPlayer>();
            (other.Url, other.PlayOnEnable) = (TestClips.Counting, false);
            other.Prepare();
        }

        Player.Play();
        // Three seconds take the looping clip of two seconds past its end once, so whatever is
        // allocated only at first or on going back to the start comes before the measuring.
        Host.Advance(3);

        // Half a second, so that new pictures and sound are among the frames measured.
        Assert.Equal(0, Allocations.Of(() => Host.Step(30)));
        Assert.True(Player.IsPlaying);
    }
}

/*
 * Checks when the video player raises its events, counted in frames, and how pausing, stopping,
 * looping, switching off and destroying it change what follows. The tests call the player, step or
 * advance the host, and compare the recorded events and the picture showing. The clip runs for
 * about two seconds at roughly 24 pictures a second, and ranges of pictures allow for rounding
 * between frames and pictures.
 */
namespace Lumwick.Platform.Tests;

public sealed class EventTests : PlayerTest
{
    public EventTests() => Player.Url = TestClips.Counting;

    [Fact]
    public void Events_come_in_the_frame_after_the_call_and_preparing_twice_prepares_once()
    {
        Player.Prepare();
        Player.Prepare();
        Assert.Empty(Events);
        Host.Step();
        Player.Prepare();
        Host.Step(3);
        // The list stays empty until a step, and a call on a player already prepared adds nothing.
        // Four frames have passed by the time `Play` is called, so its event belongs to frame 5.
        Assert.Equal([("prepared", 1)], Events);

        Player.Play();
        Assert.Single(Events);
        Host.Step();
        Assert.Equal(("started", 5), Events[^1]);
    }

    [Fact]
    public void Play_while_preparing_starts_in_the_frame_after_the_call()
    {
        var caller = new SceneNode("caller").AddComponent<FrameCaller>();
        Player.Prepare();
        // The call is made from inside a frame, before that same frame finishes the preparation.
        // Playing still starts one frame later, so "prepared" comes before "started".
        caller.Call = () =>
        {
            Heard("play");
            Player.Play();
        };
        Host.Step(2);

        var frame = Events[0].Frame;
        Assert.Equal([("play", frame), ("prepared", frame), ("started", frame + 1)], Events);
    }

    [Fact]
    public void Playing_after_a_pause_starts_again_and_a_paused_player_keeps_its_picture()
    {
        Player.Play();
        Host.Advance(0.5);
        Player.Pause();
        var paused = Showing;
        Host.Advance(0.5);
        Assert.Equal(paused, Showing);
        Assert.True(Player.IsPaused);

        Player.Play();
        Host.Advance(0.5);

        Assert.Equal(2, Count("started"));
        // Half a second is about 12 pictures. Counting from the paused picture shows that the time
        // spent in the pause was not played.
        Assert.InRange(Showing, paused + 11, paused + 13);
    }

    [Fact]
    public void A_looping_clip_ends_each_pass()
    {
        Player.Loop = true;
        Player.Play();
        // Two passes take four seconds, and the remaining 0.1 is two or three pictures into the
        // third.
        Host.Advance(4.1);

        Assert.Equal(2, Count("end"));
        Assert.True(Player.IsPlaying);
        Assert.InRange(Showing, 1, 4);
    }

    [Fact]
    public void Stop_goes_back_to_the_start_and_a_stopped_or_ended_player_starts_over()
    {
        Player.Play();
        Host.Advance(1);
        Player.Stop();
        Host.Step();
        Assert.Equal((0, 0.0, false, false), (Showing, Player.Time, Player.IsPlaying, Player.IsPrepared));

        // Preparing again, as a caller does that stops and then asks for a fresh preparation, raises prepared again.
        Player.Prepare();
        Host.Step();
        Assert.Equal((2, true), (Count("prepared"), Player.IsPrepared));

        Player.Play();
        // This outlasts the clip, so it ends and keeps its last picture. Playing again begins at
        // the start, not at the end.
        Host.Advance(2.5);
        Assert.Equal(TestClips.Frames - 1, Showing);
        Player.Play();
        Host.Advance(0.5);
        Assert.InRange(Showing, 10, 13);
    }

    [Fact]
    public void Switched_off_and_on_it_prepares_again_and_plays_from_a_time_set_then()
    {
        Player.Play();
        Host.Advance(1.5);
        var resumeAt = Player.Time;
        // The handler is added after the first preparation, so it runs only for the one that
        // switching on causes. It sets the time before playing starts, which brings the picture
        // back to about 1.5 times 24, or 36.
        Player.Prepared += player => player.Time = resumeAt;

        Player.Enabled = false;
        Host.Step();
        Assert.False(Player.IsPlaying);
        Player.Enabled = true;
        Host.Step(2);

        Assert.Equal(2, Count("prepared"));
        Assert.Equal(2, Count("started"));
        Assert.True(Player.IsPlaying);
        Assert.InRange(Showing, 35, 37);
    }

    [Fact]
    public void Frame_ready_events_switched_on_once_prepared_tell_of_the_first_picture_after_prepared()
    {
        Player.FrameReady += (_, frame) => Heard($"frame {frame}");
        Player.Prepared += player =>
        {
            player.SendFrameReadyEvents = true;
            // Playing and pausing at once raises no "started", but picture 0 is still reported
            // after "prepared".
            player.Play();
            player.Pause();
        };

        Player.Prepare();
        Host.Step(3);
        Assert.Equal(["prepared", "frame 0"], Events.Select(heard => heard.Event));

        Player.Play();
        Host.Advance(0.25);
        // The first three events are "prepared", "frame 0" and "started". The pictures after them
        // must follow on from 1 without a gap.
        var frames = Events.Skip(3).Select(heard => heard.Event).ToArray();
        Assert.Equal("started", Events[2].Event);
        Assert.InRange(frames.Length, 5, 7);
        Assert.Equal(Enumerable.Range(1, frames.Length).Select(frame => $"frame {frame}"), frames);
    }

    [Fact]
    public void A_handler_may_destroy_the_player_and_the_frame_goes_on()
    {
        (Player.Loop, Player.SendFrameReadyEvents) = (true, true);
        Player.FrameReady += (player, frame) =>
        {
            // The player is destroyed from within its own event, while the end of the same pass is
            // still due in that frame. The end must then not be raised, and the host's step must
            // still finish.
            if (frame == TestClips.Frames - 1)
                player.DestroyNow();
        };

        Player.Play();
        Host.Advance(1.8);

        // The last picture and the end fall in one long frame.
        Host.Step(1, delta: 0.3);

        Assert.False(Player.IsAlive());
        Assert.Equal(0, Count("end"));
    }
}

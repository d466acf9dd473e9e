/*
 * Runs the video manager in its media player mode against a recording plug-in, with no real video.
 * The manager's factory puts a Recorder on each player node, which notes the calls it receives and
 * raises plug-in events when a test asks. What the manager tells the story goes into a separate
 * list, so a test can compare what the player was asked with what the story heard. A test calls
 * Init, advances the host until the players are open, and then plays, switches or jumps. The
 * display shows which player's picture is on screen at each moment.
 */
using Lumwick.Platform;
using Story;

namespace Orvu.Stories.Tests;

/// <summary>The story's players on a video plug-in's back-end, through a plug-in that records what it is asked to do.</summary>
public sealed class PluginPlayerTests : KitRig
{
    private readonly VideoPlayerManager _manager;
    private readonly Display _display;
    /// <summary>
    /// Filled only by the manager's callbacks to the story, in the order they come; calls to a
    /// player go into that Recorder's own list.
    /// </summary>
    private readonly List<string> _actions = [];

    public PluginPlayerTests()
    {
        _manager = new SceneNode("VideoPlayer").AddComponent<VideoPlayerManager>();
        _display = new SceneNode("Display").AddComponent<Display>();
        _manager.PlayMode = PlayMode.MediaPlayer;
        _manager.DisplaySurface = _display;
        _manager.MediaPlayerFactory = node => node.AddComponent<Recorder>();
        _manager.StartedAction = () => _actions.Add("started");
        _manager.PrepareCompletedAction = () => _actions.Add("prepared");
        _manager.LoopPointReachedAction = () => _actions.Add("end");
        _manager.PlayAction = () => _actions.Add("play");
        _manager.PauseAction = () => _actions.Add("pause");
        _manager.StopAction = () => _actions.Add("stop");
        // The invariant format keeps 1.5 from becoming "1,5" under another culture, which would
        // break the compared text.
        StoryVideoPlayerEvent.Ins.VideoPlayProgressEvent = seconds => _actions.Add(FormattableString.Invariant($"progress {seconds}"));
    }

    /// <summary>The plug-in players under the manager, the replaced one among them until the switch lets it go.</summary>
    private Recorder[] Window => [.. _manager.Node.Transform.Children.ToArray().Select(child => child.Node.GetComponent<Recorder>()).OfType<Recorder>()];

    [Fact]
    public void The_window_opens_ahead_and_a_switch_keeps_the_old_picture_until_the_new_clip_has_played_a_tenth_of_a_second()
    {
        // A preload of 1 on top of the current clip makes the window of two; clips 3 and 4 must
        // wait for a place.
        _manager.Init([Clip(1), Clip(2), Clip(3, loop: true), Clip(4)], preloadNum: 1, createIndex: 0);
        Host.Advance(1);

        // One player each 0.2 s until the window of two is full; they open but none plays by itself.
        var (first, second) = (Window[0], Window[1]);
        Assert.Equal(["video_1.mp4", "video_2.mp4"], Window.Select(player => player.Node.Name));
        Assert.Equal([$"open {Path.GetFullPath("video/video_1.mp4")}"], first.Calls);
        Assert.Empty(second.Calls.Skip(1));

        _manager.PlayFirstOne();
        Assert.Same(first, _display.Player);
        // The preloaded player starts out of turn: the manager answers with a pause and tells the
        // story nothing, so the one "started" below comes from the first player.
        second.Raise(MediaPlayerEvent.Started);
        first.Raise(MediaPlayerEvent.FirstFrameReady);
        first.Raise(MediaPlayerEvent.Started);
        Assert.Equal(["play"], first.Calls.Skip(1));
        Assert.Equal(["pause"], second.Calls.Skip(1));
        Assert.Equal(["prepared", "started"], _actions);

        Assert.True(_manager.PlayNext());
        // The old player is paused and stops being listened to at once, but it is not closed yet,
        // because the display still shows it.
        Assert.Equal(["play", "pause", "unlisten"], first.Calls.Skip(1));
        Assert.Same(first, _display.Player);
        second.Raise(MediaPlayerEvent.Started);
        // 0.05 s after the start is short of the tenth of a second; the next 0.1 s makes 0.15 s,
        // so the display changes and the old player is closed and destroyed.
        Host.Advance(0.05);
        Assert.Same(first, _display.Player);
        Host.Advance(0.1);
        Assert.Same(second, _display.Player);
        Assert.Equal("close", first.Calls[^1]);
        Assert.False(first.IsAlive());

        // The window refills with the idle clip, which plays again after every finish.
        Host.Advance(0.5);
        Assert.Equal(["video_2.mp4", "video_3.mp4_loop"], Window.Select(player => player.Node.Name));
        Assert.True(_manager.PlayNext());
        var idle = (Recorder)_manager.CurrentMediaPlayer!;
        idle.Raise(MediaPlayerEvent.FinishedPlaying);
        idle.Raise(MediaPlayerEvent.FinishedPlaying);
        // One play comes from the switch and one from each of the two finishes; each finish is
        // also reported to the story as an end.
        Assert.Equal(["play", "play", "play"], idle.Calls.Where(call => call == "play"));
        Assert.Equal(2, _actions.Count(action => action == "end"));
    }

    [Fact]
    public void Play_pause_stop_seek_and_progress_reach_the_current_player_and_a_finished_clip_stays_paused_after_a_return()
    {
        // Before Init there is no current player, so these calls must pass without an error and
        // without a callback.
        _manager.Pause();
        _manager.Play();
        _manager.Stop();
        Assert.Empty(_actions);

        _manager.Init([Clip(1), Clip(2)], preloadNum: 1, createIndex: 0);
        Host.Advance(0.5);
        _manager.PlayFirstOne();
        var current = Window[0];
        current.Raise(MediaPlayerEvent.Started);
        (current.Duration, current.FrameRate, current.CurrentTime) = (10, 25, 1.5);

        _manager.Pause();
        // A second pause in a row neither reaches the player nor is reported, so both lists below
        // hold a single "pause".
        _manager.Pause();
        _manager.Play();
        _manager.SetToEnd();
        _manager.ProgressRefresh();
        _manager.Stop();
        Assert.Equal(["started", "pause", "play", "progress 1.5", "stop"], _actions);
        // The seek lands 0.4 s before the end of the ten seconds, which is ten frames at 25 a
        // second. It has no entry among the story's actions, and the progress report has none
        // among the player's calls.
        Assert.Equal(["play", "pause", "play", "seek 9.6", "stop"], current.Calls.Skip(1));

        // Back in the app after the device paused it: a clip the story did not pause plays on, a finished one does not.
        _manager.Play();
        // Pausing the player directly stands for the device: the manager is not asked, so it does
        // not count this as the story's own pause.
        current.Pause();
        _manager.StartRoutine(_manager.HomeBackPlayCheck());
        // The check resumes the clip only after a delay: not yet at 0.9 s, but by 1.1 s.
        Host.Advance(0.9);
        Assert.False(current.IsPlaying);
        Host.Advance(0.2);
        Assert.True(current.IsPlaying);

        current.Raise(MediaPlayerEvent.FinishedPlaying);
        current.Pause();
        _manager.StartRoutine(_manager.HomeBackPlayCheck());
        Host.Advance(1.5);
        Assert.False(current.IsPlaying);
        Assert.Equal(1, _actions.Count(action => action == "end"));
    }

    [Fact]
    public void A_jump_closes_every_player_after_the_current_one_and_the_window_refills_after_the_jump()
    {
        // The index counts from zero, so 2 opens on video_3, and a preload of 2 adds video_4 and
        // video_5.
        _manager.Init([.. Enumerable.Range(1, 8).Select(number => Clip(number))], preloadNum: 2, createIndex: 2);
        Host.Advance(1);
        var ahead = Window[1..];
        Assert.Equal(["video_3.mp4", "video_4.mp4", "video_5.mp4"], Window.Select(player => player.Node.Name));

        // The current player stays open through the jump, and the window refills from the clip
        // after index 4: index 5 is video_6, then video_7.
        _manager.Reroad(4);
        Host.Advance(1);

        Assert.All(ahead, player => Assert.Equal("close", player.Calls[^1]));
        Assert.All(ahead, player => Assert.False(player.IsAlive()));
        Assert.Equal(["video_3.mp4", "video_6.mp4", "video_7.mp4"], Window.Select(player => player.Node.Name));
    }

    [Fact]
    public void The_plug_in_back_end_without_a_factory_says_what_it_needs()
    {
        _manager.MediaPlayerFactory = null;
        _manager.Init([Clip(1)], preloadNum: 1, createIndex: 0);
        Host.Step(2);
        Assert.Contains(Errors, error => error.Contains("MediaPlayerFactory", StringComparison.Ordinal));
    }

    private static VideoPlayerParameter Clip(int number, bool loop = false) => new() { Url = $"video/video_{number}.mp4", IsLoop = loop };

    /// <summary>A plug-in player that notes each call and raises the events a test gives it.</summary>
    private sealed class Recorder : SceneBehaviour, IStoryMediaPlayer
    {
        public List<string> Calls { get; } = [];

        public bool IsPlaying { get; private set; }

        public double CurrentTime { get; set; }

        public double Duration { get; set; }

        public double FrameRate { get; set; }

        public float AudioVolume { get; set; } = 1;

        public event Action<IStoryMediaPlayer, MediaPlayerEvent, int>? Events;

        public void Raise(MediaPlayerEvent happened) => Events?.Invoke(this, happened, 0);

        public void OpenMedia(string path) => Calls.Add($"open {path}");

        public void CloseMedia() => Calls.Add("close");

        /// <summary>
        /// The tuple sets the flag and notes the call in one expression; Note returns a value only
        /// so that it can stand there.
        /// </summary>
        public void Play() => (IsPlaying, _) = (true, Note("play"));

        public void Pause() => (IsPlaying, _) = (false, Note("pause"));

        public void Stop() => (IsPlaying, _) = (false, Note("stop"));

        public void SeekFast(double seconds) => Calls.Add(FormattableString.Invariant($"seek {seconds}"));

        /// <summary>
        /// Dropping the subscribers means that a later Raise on this player reaches nobody.
        /// </summary>
        public void RemoveAllListeners() => (Events, _) = (null, Note("unlisten"));

        private bool Note(string call)
        {
            Calls.Add(call);
            return true;
        }
    }

    private sealed class Display : SceneBehaviour, IStoryMediaDisplay
    {
        public IStoryMediaPlayer? Player { get; set; }
    }
}

/*
 * Steps timeline directors frame by frame and checks the order in which their mixers run, how a
 * failing or stopped director affects the others, and what the graph's nodes report. Mixers write
 * their track's name to a static log and StepFrames adds a separator after each frame, from which
 * Frames rebuilds one line per frame. The log and the static switches are shared by the whole
 * class, so the constructor resets them before each test.
 */
namespace Lumwick.Platform.Tests;

/// <summary>Directors whose tracks all have planned mixers, which their frames run from the flat plan.</summary>
public sealed class PlannedTimelineTests : IDisposable
{
    private const double Step = 0.25;

    /// <summary>
    /// Static because the mixers, which the graph creates through their tracks, write to it without
    /// a reference to the test.
    /// </summary>
    private static readonly List<string> Log = [];

    private readonly HeadlessHost _host = new();

    public PlannedTimelineTests()
    {
        // These statics outlive a test instance, so entries and switches from an earlier test
        // would otherwise carry over.
        Log.Clear();
        (PlannedLogMixer.ThrowOn, Stopper.Stop, Stopper.Play) = ("", null, null);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mixer_that_throws_is_logged_each_frame_and_the_other_tracks_and_directors_still_run(bool withMarkers)
    {
        PlannedLogMixer.ThrowOn = "one a";
        var one = Director("one", withMarkers);
        var two = Director("two", withMarkers: false);
        one.Play();
        two.Play();
        StepFrames(3);

        // The ordinary ProcessFrame route writes the same log lines, so the order alone would not
        // prove that the plan was used. This check does.
        Assert.True(one.Graph!.Planned && two.Graph!.Planned);
        // The failing track still appears, because a mixer logs its name before it throws. What
        // matters is that "one b" and the second director follow it in each frame.
        Assert.Equal(string.Join(' ', Enumerable.Repeat("one a, one b, two a, two b", 3)), string.Join(' ', Frames()));
        // One failure for each of the three frames, so the failing mixer is tried again and not
        // dropped after its first error.
        Assert.Equal(3, _host.Failures.Count);
        Assert.All(_host.Failures, failure => Assert.Same(one, failure.Context));
    }

    [Fact]
    public void A_director_stopped_by_a_marker_is_skipped_that_frame_and_one_played_then_starts_the_next()
    {
        var first = Director("first", withMarkers: true);
        var second = Director("second", withMarkers: false);
        var third = Director("third", withMarkers: false);
        (Stopper.Stop, Stopper.Play) = (second, third);
        // The receiver sits on the first director's node, and the marker track there is what
        // triggers it.
        first.Node.AddComponent<Stopper>();
        first.Play();
        second.Play();
        StepFrames(4);

        // The marker at 0.5 is crossed in the third frame, after the first director's mixers ran.
        Assert.Equal(
            ["first a, first b, second a, second b", "first a, first b, second a, second b", "first a, first b",
                "first a, first b, third a, third b"],
            Frames());
        // Stopping discards the graph, while the first director plays on undisturbed.
        Assert.Null(second.Graph);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void The_nodes_show_the_times_and_weights_of_the_last_planned_frame()
    {
        var director = Director("one", withMarkers: false);
        director.Play();
        // The first frame shows time 0, so three frames end at 0.5. The clip fades in over one
        // second, which makes its weight 0.5 there.
        _host.Step(3, Step);

        var mixer = director.Graph!.GetTrackMixer(director.Asset!.tracks[0])!;
        Assert.Equal((0.5, 0.5, 0.5f), (mixer.Time, mixer.GetInputTime(0), mixer.GetInputWeight(0)));
        Assert.Equal(0.5, mixer.GetInput(0)!.Time);
        Assert.True(mixer.GetInput(0)!.IsPlaying);

        // Paused, the graph keeps them; a time set on a clip's node holds until the next frame.
        director.Pause();
        mixer.GetInput(0)!.Time = 0.1;
        // Setting the time by hand does not recompute the weight, which remains that of the last
        // frame.
        Assert.Equal((0.1, 0.5f, false), (mixer.GetInputTime(0), mixer.GetInputWeight(0), mixer.GetInput(0)!.IsPlaying));

        // Played again, the first frame shows the playhead where it stood; the next moves on.
        director.Play();
        _host.Step(1, Step);
        // The hand-set 0.1 is overwritten by the playhead's 0.5.
        Assert.Equal((0.5, 0.5, true), (mixer.Time, mixer.GetInputTime(0), mixer.GetInput(0)!.IsPlaying));
        _host.Step(1, Step);
        Assert.Equal((0.75, 0.75, 0.75f), (mixer.Time, mixer.GetInputTime(0), mixer.GetInputWeight(0)));
    }

    private void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step(1, Step);
            // Marks the end of a frame, even one in which no mixer ran.
            Log.Add("|");
        }
    }

    /// <summary>
    /// Lines are gathered until a separator closes the frame. A frame without mixers gives an empty
    /// string, and lines after the last separator are left out, so frames must be stepped through
    /// StepFrames to be seen here.
    /// </summary>
    private static List<string> Frames()
    {
        var frames = new List<string>();
        var frame = new List<string>();
        foreach (var line in Log)
        {
            if (line == "|")
            {
                frames.Add(string.Join(", ", frame));
                frame.Clear();
            }
            else
            {
                frame.Add(line);
            }
        }

        return frames;
    }

    /// <summary>Two tracks of a clip each, which fades in over its first second, and a marker at 0.5 if asked.</summary>
    private static Director Director(string name, bool withMarkers)
    {
        var director = new SceneNode(name).AddComponent<Director>();
        // The tests start each director themselves, which fixes the frame in which it begins.
        director.playOnAwake = false;
        var asset = new TimelineAsset();
        // Tracks are named after director and letter, such as "one a", which is the text that the
        // log and ThrowOn use.
        foreach (var track in new[] { "a", "b" })
        {
            asset.tracks.Add(new PlannedLogTrack
            {
                name = $"{name} {track}",
                clips = [new() { start = 0, duration = 2, blendIn = 1, asset = new PlannedClip() }],
            });
        }

        // The marker track comes last and holds no clips.
        if (withMarkers)
            asset.tracks.Add(new MarkerTrack { markers = [new PlannedCue { time = 0.5 }] });
        director.Asset = asset;
        return director;
    }

    public sealed class PlannedLogTrack : TimelineTrack
    {
        public override TimelineNode CreateTrackMixer(TimelineGraph graph, SceneNode owner, int inputCount) =>
            TimelineNode.Create(graph, new PlannedLogMixer(name), inputCount);
    }

    /// <summary>Logs its track's name in each frame.</summary>
    public sealed class PlannedLogMixer(string track) : TimelineBehaviour, IPlannedMixer
    {
        /// <summary>
        /// The name of the track whose mixer is to throw, compared with each mixer's own track.
        /// </summary>
        public static string ThrowOn { get; set; } = "";

        public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding) => Mix();

        /// <summary>
        /// One mixer is called on behalf of the whole run of tracks, so it calls the mixer of each
        /// track and not itself. The cast requires all of them to be of this type. The counter is
        /// the caller's variable: if a mixer throws, it still holds the index of the failing track.
        /// </summary>
        void IPlannedMixer.MixAll(Span<PlannedTrack> tracks, TimelineInput[] clips, ref int current)
        {
            for (current = 0; current < tracks.Length; current++)
                ((PlannedLogMixer)tracks[current].Mixer!).Mix();
        }

        private void Mix()
        {
            // Logging comes before the throw, so a failing mixer still shows up in its frame.
            Log.Add(track);
            if (track == ThrowOn)
                throw new InvalidOperationException($"The mixer of {track} fails.");
        }
    }

    public sealed class PlannedClip : ClipAsset
    {
        /// <summary>
        /// The node has no behaviour; the tests need it just for its time, weight and playing
        /// state.
        /// </summary>
        public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner) => TimelineNode.Create(graph);
    }

    public sealed class PlannedCue : TimelineMarker;

    /// <summary>At a marker, stops one director and plays another.</summary>
    public sealed class Stopper : SceneBehaviour, ITimelineReceiver
    {
        public static Director? Stop { get; set; }

        public static Director? Play { get; set; }

        /// <summary>
        /// Acts on any marker that reaches its node. Either director may be unset, in which case
        /// that half does nothing.
        /// </summary>
        public void OnNotify(TimelineNode origin, TimelineMarker notification, object? context)
        {
            Stop?.Stop();
            Play?.Play();
        }
    }
}

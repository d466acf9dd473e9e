/*
 * Plays a timeline read from JSON on a host stepped by hand, and checks what its clips, mixers and
 * marker receivers are told and in which order. The constructor resets the static state and writes
 * the data files; a test then sets its switches, gets a director from Stage, plays it and steps
 * the host. The nested classes are created from that data, so they report through the static Log
 * and take orders through static properties. The tests compare lines of Log, so a change to a log
 * format must be made in the expected strings too.
 */
using System.Globalization;

namespace Lumwick.Platform.Tests;

/// <summary>A director loaded from data, playing a timeline on the stepped clock.</summary>
public sealed class TimelineTests : IDisposable
{
    /// <summary>
    /// A quarter fits the times in Show, so frames land on 0.5, 1 and 1.5 with no rounding.
    /// </summary>
    private const double Step = 0.25;

    /// <summary>
    /// Clip a runs from 0 to 1 and b from 0.5 to 1.5, so they blend between 0.5 and 1; c lies in a
    /// child track from 1 to 1.5. The $type names and keys match the nested classes and their
    /// fields and must be renamed with them. Two markers share the time 0.5, which shows their
    /// order of sending.
    /// </summary>
    private const string Show = """
        { "$type": "TimelineAsset", "tracks": [
          { "$type": "LogTrack", "name": "move", "clips": [
              { "displayName": "a", "start": 0, "duration": 1, "blendOut": 0.5, "asset": { "$type": "LogClip", "tag": "a" } },
              { "displayName": "b", "start": 0.5, "duration": 1, "blendIn": 0.5, "asset": { "$type": "LogClip", "tag": "b" } }],
            "children": [{ "$type": "LogTrack", "name": "inner", "clips": [
              { "start": 1, "duration": 0.5, "asset": { "$type": "LogClip", "tag": "c", "target": { "id": "mark" } } }] }] },
          { "$type": "MarkerTrack", "name": "cues", "markers": [
              { "$type": "Cue", "time": 0, "tag": "zero" }, { "$type": "Cue", "time": 0.5, "tag": "half" },
              { "$type": "Cue", "time": 0.5, "tag": "half again" }, { "$type": "Cue", "time": 1.5, "tag": "end" }] }] }
        """;

    private static readonly List<string> Log = [];

    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _store;

    public TimelineTests()
    {
        // xUnit builds a new instance for each test but static state lives on, so lines and
        // switches left by the last test must go before anything is loaded.
        Log.Clear();
        (LogBehaviour.ThrowOnFirstPlay, LogMixer.ThrowOn, Listener.JumpOn, Cue.AllRetroactive, Cue.OnlyOnce) = (false, "", "", false, "");
        _store = new(_host.DataFolder);
        Write("show.asset.json", Show);
        // With playOnAwake off, a test can set the time before Play. The binding finds its track
        // by the name "move", and the id "mark" is what clip c looks up to get Flag.
        Write("stage.template.json", """
            { "children": [{ "name": "Box" }, { "name": "Flag" }],
              "components": [
                { "$type": "Director", "asset": "show.asset.json", "playOnAwake": false,
                  "bindings": [{ "stream": "move", "target": "./Box" }], "references": [{ "id": "mark", "target": "./Flag" }] },
                { "$type": "Listener" }] }
            """);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_mixer_gets_every_input_in_clip_order_with_its_clamped_time_and_blended_weight()
    {
        var director = Stage();
        director.Play();
        // The first step evaluates time 0, so six steps show 0 to 1.25. At 0.75 clip a keeps (1 -
        // 0.75) / 0.5 = 0.5 of its weight and b has gained (0.75 - 0.5) / 0.5 = 0.5. Outside its
        // clip an input's time is clamped: b waits at 0, and a stays at 1.
        _host.Step(6, Step);

        Assert.Equal(
            [
                "0: a=0@1 b=0@0", "0.25: a=0.25@1 b=0@0", "0.5: a=0.5@1 b=0@0", "0.75: a=0.75@0.5 b=0.25@0.5",
                "1: a=1@0 b=0.5@1", "1.25: a=1@0 b=0.75@1",
            ],
            Log.Where(line => line.StartsWith("mix move ", StringComparison.Ordinal)).Select(line => line[9..]));
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void Clips_are_told_of_their_life_and_a_child_track_runs_on_the_parents_binding_after_it()
    {
        LogBehaviour.ThrowOnFirstPlay = true;
        var director = Stage();
        director.Play();
        _host.Step(8, Step);

        // Keeps only the clips' own lines; Distinct then drops repeated frame lines, so the list
        // shows when each first appears. The track "inner" has no binding in the template, yet c
        // reports Box.
        var lives = Log.Where(line => !line.StartsWith("mix", StringComparison.Ordinal) && !line.StartsWith("cue", StringComparison.Ordinal));
        Assert.Equal(
            [
                "a start", "b start", "c start", "a play", "a frame Box", "b play",
                "b frame Box", "a pause", "c play", "c frame Box Flag", "b pause", "c pause",
                "a stop", "b stop", "c stop", "a destroy", "b destroy", "c destroy",
            ],
            lives.Distinct().ToList());
        Assert.Contains(Log, line => line == "mix inner 1: c=0@1");
        Assert.Null(director.Graph);

        // "a" throws when it first plays: the failure is logged and the clip plays on.
        Assert.Single(_host.Failures);
    }

    [Fact]
    public void A_mixer_that_throws_is_logged_each_frame_and_the_tracks_after_it_still_run()
    {
        LogMixer.ThrowOn = "move";
        var director = Stage();
        director.Play();
        _host.Step(6, Step);

        // The mixer logs before it throws, so six lines show that it is called again after each
        // failure. The track "inner" is a child of the failing one and is still mixed.
        Assert.Equal(6, Log.Count(line => line.StartsWith("mix move ", StringComparison.Ordinal)));
        Assert.Equal(6, Log.Count(line => line.StartsWith("mix inner ", StringComparison.Ordinal)));
        Assert.Equal(6, _host.Failures.Count);
        Assert.Contains("cue half 0.5", Cues());
    }

    [Fact]
    public void Markers_reach_the_receivers_when_the_playhead_crosses_them_and_a_jump_waits_for_the_next_frame()
    {
        var director = Stage();
        Listener.JumpOn = "half";
        director.Play();
        // Without the jump seven steps would reach 1.5; ten leave room for the stretch played
        // twice.
        _host.Step(10, Step);

        // The jump back to 0.25 is made in the frame after "half"; "half again" is still sent in the frame of the jump.
        Assert.Equal(["cue zero 0", "cue half 0.5", "cue half again 0.5", "cue half 0.5", "cue half again 0.5", "cue end 1.5"], Cues());
    }

    [Theory]
    [InlineData(1.0, false, "")]
    [InlineData(1.0, true, "cue zero 0|cue half 0.5|cue half again 0.5")]
    [InlineData(0.5, false, "cue half 0.5|cue half again 0.5")]
    public void Playback_that_starts_past_a_marker_sends_it_only_when_it_is_retroactive(double start, bool retroactive, string expected)
    {
        Cue.AllRetroactive = retroactive;
        var director = Stage();
        director.Time = start;
        director.Play();
        // One step evaluates the start time itself, so a start at 0.5 sends both markers there
        // without their being retroactive, while the one at 0 is already past.
        _host.Step(1, Step);

        Assert.Equal(expected, string.Join('|', Cues()));
    }

    [Fact]
    public void A_looping_director_sends_an_emit_once_marker_once_and_the_others_every_loop()
    {
        Cue.OnlyOnce = "half";
        var director = Stage();
        director.wrapMode = DirectorWrap.Loop;
        director.Play();
        // A pass of 1.5 takes six steps, so twelve make two passes.
        _host.Step(12, Step);

        Assert.Equal(2, Cues().Count(line => line == "cue zero 0"));
        Assert.Equal(1, Cues().Count(line => line == "cue half 0.5"));
        Assert.Equal(2, Cues().Count(line => line == "cue half again 0.5"));
    }

    private static List<string> Cues() => [.. Log.Where(line => line.StartsWith("cue", StringComparison.Ordinal))];

    /// <summary>
    /// The invariant culture keeps the decimal point on machines that would write 0,25.
    /// </summary>
    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    private Director Stage() => _store.Load<Director>("stage.template.json").Instantiate();

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_host.DataFolder, path), json);

    public sealed class LogTrack : TimelineTrack
    {
        /// <summary>
        /// The track's name goes to the mixer so that its log lines and ThrowOn can tell "move"
        /// from "inner".
        /// </summary>
        public override TimelineNode CreateTrackMixer(TimelineGraph graph, SceneNode owner, int inputCount) =>
            TimelineNode.Create(graph, new LogMixer(name), inputCount);
    }

    public sealed class LogMixer(string track) : TimelineBehaviour
    {
        public static string ThrowOn { get; set; } = "";

        public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
        {
            // The query is lazy and runs inside string.Join below. An assertion that fails in it
            // throws out of the mixer, so look for it in _host.Failures and for a missing mix
            // line.
            var inputs = Enumerable.Range(0, node.InputCount).Select(i =>
            {
                // What the mixer reads of an input in its own list is what the input's node says.
                var input = node.GetInput(i)!;
                Assert.Same(input.Behaviour, node.GetInputBehaviour(i));
                Assert.Equal(input.Time, node.GetInputTime(i));
                return $"{input.GetBehaviour<LogBehaviour>()!.Tag}={Number(input.Time)}@{Number(node.GetInputWeight(i))}";
            });
            Log.Add($"mix {track} {Number(node.Time)}: {string.Join(' ', inputs)}");
            if (track == ThrowOn)
                throw new InvalidOperationException($"The mixer of {track} fails.");
        }
    }

    public sealed class LogClip : ClipAsset
    {
        public string tag = "";
        public SceneReference<SceneNode> target;

        /// <summary>
        /// In the data only clip c has a target; for the others IsSet is false and Resolve is not
        /// called.
        /// </summary>
        public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner) =>
            TimelineNode.Create(graph, new LogBehaviour(tag, target.IsSet ? target.Resolve(graph) : null));
    }

    public sealed class LogBehaviour(string tag, SceneNode? target) : TimelineBehaviour
    {
        /// <summary>
        /// Kept for each clip instance, so that only its first play throws.
        /// </summary>
        private bool _thrown;

        public static bool ThrowOnFirstPlay { get; set; }

        public string Tag => tag;

        public override void OnGraphStart(TimelineNode node) => Log.Add($"{tag} start");

        public override void OnGraphStop(TimelineNode node) => Log.Add($"{tag} stop");

        public override void OnNodeDestroy(TimelineNode node) => Log.Add($"{tag} destroy");

        public override void OnBehaviourPause(TimelineNode node, FrameInfo info) => Log.Add($"{tag} pause");

        public override void OnBehaviourPlay(TimelineNode node, FrameInfo info)
        {
            Log.Add($"{tag} play");
            if (tag == "a" && ThrowOnFirstPlay && !_thrown)
            {
                _thrown = true;
                throw new InvalidOperationException("The first play fails.");
            }
        }

        public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding) =>
            Log.Add($"{tag} frame {(binding as SceneNode)?.Name}{(target is null ? "" : " " + target.Name)}");
    }

    public sealed class Cue : TimelineMarker
    {
        public string tag = "";

        public static bool AllRetroactive { get; set; }

        public static string OnlyOnce { get; set; } = "";

        public override bool Retroactive => AllRetroactive;

        public override bool EmitOnce => tag == OnlyOnce;
    }

    public sealed class Listener : SceneBehaviour, ITimelineReceiver
    {
        public static string JumpOn { get; set; } = "";

        public void OnNotify(TimelineNode origin, TimelineMarker notification, object? context)
        {
            var cue = (Cue)notification;
            Log.Add($"cue {cue.tag} {Number(cue.time)}");
            if (cue.tag == JumpOn)
            {
                // Cleared before the jump, because the playhead crosses the same marker again:
                // with the switch still set it would be sent back each time and "end" would not be
                // reached.
                JumpOn = "";
                origin.Time = 0.25;
            }
        }
    }
}

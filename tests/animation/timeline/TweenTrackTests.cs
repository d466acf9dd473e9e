/*
 * Plays tween tracks on a headless host, frame by frame, and checks the positions they write. The
 * constructor writes a timeline and a scene as JSON into the host's data folder; the scene tests
 * load and instantiate them, step the host and read the nodes. Other tests call the loop types,
 * value mixers and curve math directly, or build a track in code. The nested Slide types form a
 * small custom track: the track ties clip data to a mixer, which blends the clips' values and
 * writes the local x of the bound transform. The JSON names these types, so the two must be
 * renamed together.
 */
using System.Globalization;
using Lumwick.Orvu.Timeline;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>Tween tracks on a director loaded from data, and the blending they stand on.</summary>
public sealed class TweenTrackTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so frame times land on the clip edges at 0.5 and 1 without
    /// rounding.
    /// </summary>
    private const double Step = 0.25;

    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _store;

    public TweenTrackTests()
    {
        _store = new(_host.DataFolder);
        // The mover's clips overlap from 0.5 to 1, where the first one's blendOut meets the second
        // one's blendIn. Stream names and location ids here must match the bindings and references
        // of the stage below.
        Write("moves.asset.json", """
            { "$type": "TimelineAsset", "tracks": [
              { "$type": "TransformTweenTrack", "name": "mover", "clips": [
                  { "start": 0, "duration": 1, "blendOut": 0.5,
                    "asset": { "$type": "TransformTweenClip", "endLocation": { "id": "a" } } },
                  { "start": 0.5, "duration": 1, "blendIn": 0.5,
                    "asset": { "$type": "TransformTweenClip", "endLocation": { "id": "b" } } }] },
              { "$type": "SlideTrack", "name": "slider", "clips": [
                  { "start": 0, "duration": 0.9, "asset": { "$type": "SlideClip", "template": {
                      "to": 10, "_curve": { "_curveType": 1 } } } }] },
              { "$type": "EventMarkerTrack", "markers": [
                  { "$type": "EventMarker", "time": 1, "_executeEventType": "Action", "_stringKey": "halfway" }] }] }
            """);
        Write("stage.template.json", """
            { "children": [{ "name": "Mover" }, { "name": "Slider" }, { "name": "A", "position": [2, 0, 0] },
                { "name": "B", "position": [4, 0, 0], "scale": [2, 2, 2] }],
              "components": [{ "$type": "Director", "asset": "moves.asset.json",
                "bindings": [{ "stream": "mover", "target": "./Mover" }, { "stream": "slider", "target": "./Slider" }],
                "references": [{ "id": "a", "target": "./A" }, { "id": "b", "target": "./B" }] },
                { "$type": "EventMarkerReceiver" }] }
            """);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Two_transform_tweens_cross_fade_and_the_second_starts_where_the_first_left_the_object()
    {
        var stage = _store.Load<Director>("stage.template.json").Instantiate().Node;
        var mover = stage.Transform.Find("Mover")!;
        var positions = new List<string>();
        // The listener writes to the same list as the loop. It runs inside Step, before that
        // frame's position is added, so "marker" stands ahead of "2.5".
        stage.GetComponent<EventMarkerReceiver>()!.AddEvent("halfway", () => positions.Add("marker"));
        // The first step plays time 0, so seven frames cover 0 to 1.5, where the second clip ends.
        for (var frame = 0; frame < 7; frame++)
        {
            _host.Step(1, Step);
            positions.Add(mover.position.x.ToString("0.###", CultureInfo.InvariantCulture));
        }

        // At 0.75 each clip has half the weight: 0.5 * 1.5 from the first, 0.5 * (1 + (4 - 1) * 0.25) from the second,
        // which took the 1 that the first had left at 0.5. At the end the object keeps what it was last given.
        // The marker at 1 s is heard after that frame's blend.
        Assert.Equal(["0", "0.5", "1", "1.625", "marker", "2.5", "3.25", "3.25"], positions);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_transform_tween_follows_its_end_node_as_the_node_and_its_parent_move()
    {
        var stage = _store.Load<Director>("stage.template.json").Instantiate().Node;
        var (mover, end) = (stage.Transform.Find("Mover")!, stage.Transform.Find("A")!);
        // This frame plays time 0, so the tween has its start at the origin before its end node
        // moves.
        _host.Step(1, Step);
        end.position = new(4, 0, 0);
        _host.Step(1, Step);
        var moved = mover.position;
        // The stage is the parent of both nodes, so this lifts the mover by 10 as well. A result
        // of y = 5 shows that the tween works in world space from the start it took, not from
        // where the parent carried the mover.
        stage.Transform.position = new(0, 10, 0);
        _host.Step(1, Step);

        // A quarter of the way to (4, 0, 0), then half of the way to (4, 10, 0) from the start at the origin.
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(2, 5, 0)), (moved, mover.position));
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void A_clip_that_has_just_ended_is_applied_once_more_at_its_end()
    {
        var stage = _store.Load<Director>("stage.template.json").Instantiate().Node;
        var slider = stage.Transform.Find("Slider")!;
        // These frames play 0, 0.3 and 0.6, and 0.6 / 0.9 of the way to 10 is 6.667. The next one
        // reaches the clip's end at 0.9 and must still write the full 10.
        _host.Step(3, 0.3);
        var before = slider.localPosition.x;
        _host.Step(1, 0.3);

        Assert.Equal((6.667f, 10f), (MathF.Round(before, 3), slider.localPosition.x));
    }

    /// <summary>
    /// Each case is a list of time:progress pairs. Repeat reads a completed loop as its end, so 1
    /// and 2 both give 1, not 0, and a time before the start gives 0. PingPong is on its way back
    /// at 1.5 and at its start again at 2.
    /// </summary>
    [Theory]
    [InlineData(TweenLoopType.Repeat, "0:0 0.5:0.5 1:1 2:1 -0.5:0")]
    [InlineData(TweenLoopType.Reverse, "0:1 0.25:0.75 1:0")]
    [InlineData(TweenLoopType.PingPong, "0.5:0.5 1:1 1.5:0.5 2:0")]
    public void Loop_types_turn_clip_time_into_progress(TweenLoopType loop, string cases)
    {
        var tween = new SlideBehaviour { LoopType = loop, Curve = new TweenCurve(curveType: 1) };
        foreach (var pair in cases.Split(' '))
        {
            var (time, progress) = (double.Parse(pair.Split(':')[0], CultureInfo.InvariantCulture), float.Parse(pair.Split(':')[1], CultureInfo.InvariantCulture));
            Assert.Equal(progress, tween.Evaluate(time), 5);
        }
    }

    [Fact]
    public void Value_mixers_leave_the_current_value_the_weight_that_is_left()
    {
        var floats = new FloatMixer();
        floats.SetupFrame();
        // With nothing blended, the current value comes back unchanged.
        Assert.Equal(7f, floats.ApplyFrame(7));
        floats.Blend(1, 1, 0.5f, 0.3f);
        floats.Blend(0, 4, 0.5f, 0.5f);
        // The blends give 1 at weight 0.3 and 2 at weight 0.5; the remaining 0.2 goes to the
        // current 10, which makes 3.3.
        Assert.Equal(0.3f * 1 + 0.5f * 2 + 0.2f * 10, floats.ApplyFrame(10), 5);

        var ints = new IntMixer();
        ints.SetupFrame();
        // Halfway from 0 to -1 is -0.5, which must become -1; truncation or rounding half to even
        // would give 0.
        ints.Blend(0, -1, 0.5f, 1);
        Assert.Equal(-1, ints.ApplyFrame(3));

        var rotations = new QuaternionMixer();
        rotations.SetupFrame();
        rotations.Blend(new Vector3(0, 0, 0), new Vector3(0, 90, 0), 1, 0.5f);
        var half = rotations.ApplyFrame(Quaternion.Identity);
        // A plain weighted sum of two different rotations is shorter than 1, so this checks that
        // the result is still a unit quaternion.
        Assert.Equal(1, Quaternion.Dot(half, half), 5);
        Assert.Equal(45, half.EulerAngles.y, 2);
    }

    [Fact]
    public void The_tween_math_keeps_its_edge_cases()
    {
        // Points on one line have no normal, and the answer is zero, not NaN.
        Assert.Equal(Vector3.Zero, TweenMathProxy.CalcNormalPoint(Vector3.Zero, new(1, 0, 0), new(3, 0, 0)));
        Assert.Equal(new Vector3(0, 1, 0), TweenMathProxy.CalcNormalPoint(Vector3.Zero, new(1, 0, 0), new(1, 1, 0)));
        Assert.Equal(KeyframeCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.3f), TweenMathProxy.GetCurve(null, 5, 0.3f, 0, 1));
        Assert.Equal(new Vector3(1, 0.5f, 0), TweenMathProxy.BezierCurve(Vector3.Zero, new(1, 1, 0), new(2, 0, 0), 0.5f));
        // Valid indices run from 0 to 31. The load error test uses 32 as the first one outside, so
        // it must change if the table grows.
        Assert.Equal(32, TweenMathProxy.EasingCurve.Count);
        Assert.Equal(Zorv.Ease.InOutBounce, TweenMathProxy.EasingCurve[31]);
    }

    [Fact]
    public void A_curve_type_outside_the_table_is_a_load_error_that_names_the_file_and_the_field()
    {
        Write("bad.asset.json", """
            { "$type": "TimelineAsset", "tracks": [{ "$type": "SlideTrack", "clips": [
              { "asset": { "$type": "SlideClip", "template": { "_curve": { "_curveType": 32 } } } }] }] }
            """);

        // The load does not throw: the failure goes to the host, and the clip arrives with curve
        // type 0.
        var clip = (SlideClip)_store.Load<TimelineAsset>("bad.asset.json").tracks[0].clips[0].asset!;

        var error = Assert.Single(_host.Failures).ToString();
        Assert.Contains("bad.asset.json", error);
        Assert.Contains("_curveType: 32", error);
        Assert.Equal(0, clip.template.Curve.CurveType);
    }

    [Fact]
    public void A_clip_of_no_length_and_no_loop_duration_reads_as_finished_and_is_reported_once()
    {
        var track = new SlideTrack { name = "slider" };
        // The empty clip comes first, so it is input 0 of the mixer below.
        foreach (var clip in new SlideClip[] { new EmptySlideClip(), new() })
        {
            (clip.template.to, clip.template.Curve) = (8, new TweenCurve(curveType: 1));
            track.clips.Add(new() { start = 0, duration = clip is EmptySlideClip ? 0 : 1, asset = clip });
        }

        var director = new SceneNode("Director").AddComponent<Director>();
        var slider = new SceneNode("Slider").Transform;
        (director.playOnAwake, director.Asset) = (false, new TimelineAsset { tracks = [track] });
        // The name must equal the track's. Play on awake is off, so the binding is in place before
        // playback starts.
        director.SetBinding("slider", slider);
        director.Play();
        _host.Step(3, Step);

        // The clip of some length goes on as if the other were not there.
        var empty = director.Graph!.GetTrackMixer(track)!.GetInput(0)!.GetBehaviour<SlideBehaviour>()!;
        // Time 0 of the empty clip already reads as finished. The other clip is at 0.5 after three
        // frames, and half of 8 is 4. Three frames and this extra read still leave one failure.
        Assert.Equal((1f, 4f), (empty.Evaluate(0), slider.localPosition.x));
        var error = Assert.Single(_host.Failures).Message;
        Assert.Contains("zero length", error);
    }

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_host.DataFolder, path), json);

    public sealed class SlideBehaviour : TweenBehaviour
    {
        /// <summary>
        /// The JSON and the tests leave this unset, so slides start from 0.
        /// </summary>
        public float from;
        public float to;
    }

    public class SlideClip : TweenClip<SlideBehaviour>;

    /// <summary>A clip whose natural length is none, as a clip of an empty asset has.</summary>
    public sealed class EmptySlideClip : SlideClip
    {
        public override double Duration => 0;
    }

    public sealed class SlideMixer : TweenMixerBehaviour<Transform, SlideBehaviour>
    {
        /// <summary>
        /// Shared by the three steps of a frame: SetupFrame comes first, then a Blend for each
        /// clip, then ApplyFrame.
        /// </summary>
        private readonly FloatMixer _x = new();

        public override void SetupFrame() => _x.SetupFrame();

        public override void Blend(SlideBehaviour behaviour, float progress, float inputWeight) =>
            _x.Blend(behaviour.from, behaviour.to, progress, inputWeight);

        public override void ApplyFrame()
        {
            // The position is a struct behind a property, so x is changed in a local copy and the
            // whole is written back, with y and z as they were. The current x goes in because it
            // keeps whatever weight the clips leave.
            var position = Binding.localPosition;
            _x.ApplyFrame(ref position.x);
            Binding.localPosition = position;
        }
    }

    public sealed class SlideTrack : TweenTrack<Transform, SlideMixer, SlideBehaviour>;
}

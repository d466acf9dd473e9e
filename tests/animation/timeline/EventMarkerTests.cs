/*
 * Checks how event markers run string actions, authored events, speed changes and jumps, and how a
 * director looks up its clips. The constructor writes a scene template into the host's data
 * folder; Stage then writes a timeline asset around a test's marker JSON, instantiates the
 * director and registers the actions "hit" and "key". The playback tests play the director, step
 * the host's clock and read the order of calls from the Diary component's Lines. The count, string
 * action and clip lookup tests call the receiver or director directly, without playing.
 */
using System.Globalization;
using Lumwick.Orvu.Timeline;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>Event markers heard by a receiver on a director loaded from data, on the stepped clock.</summary>
public sealed class EventMarkerTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so the playhead lands on 0.5, 0.75 and 1 without rounding and
    /// the tests can compare times for equality.
    /// </summary>
    private const double Step = 0.25;

    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _store;

    public EventMarkerTests()
    {
        _store = new(_host.DataFolder);
        // The director must not play on awake, because Stage registers the actions only after
        // instantiating it. "Diary" and "Authored" are found by these strings, so a rename has to
        // be made here too.
        Write("stage.template.json", """
            { "components": [
              { "$type": "Director", "asset": "cues.asset.json", "playOnAwake": false },
              { "$type": "EventMarkerReceiver", "_engineEvents": [[{ "target": ".", "method": "Authored" }]] },
              { "$type": "Diary" }] }
            """);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_jump_count_of_one_back_to_the_start_loops_once()
    {
        var (director, diary) = Stage("""{ "time": 1, "_jumpType": "JumpToTime", "_jumpTime": 0, "_jumpCount": 1, "_executeEventType": "Action", "_stringKey": "hit" }""");
        director.Play();
        // Sixteen steps are 4 seconds: one to the first hit, one more after the jump to the
        // second, and two left in which the director ends and drops its graph.
        _host.Step(16, Step);

        Assert.Equal(["hit 1", "hit 1"], diary.Lines);
        Assert.Null(director.Graph);
    }

    [Fact]
    public void A_marker_exactly_where_a_jump_lands_is_sent_on_landing()
    {
        // The marker at 0.5 is heard on the way to 1 and again when the jump lands on it. The
        // second hit finds the jump count spent, so no third "key" follows.
        var (director, diary) = Stage("""{ "time": 1, "_jumpType": "JumpToTime", "_jumpTime": 0.5, "_jumpCount": 1, "_executeEventType": "Action", "_stringKey": "hit" }, { "time": 0.5, "_executeEventType": "Action", "_stringKey": "key" }""");
        director.Play();
        _host.Step(16, Step);

        Assert.Equal(["key", "hit 1", "key", "hit 1"], diary.Lines);
    }

    [Fact]
    public void An_event_count_of_two_with_a_jump_count_of_one_runs_the_event_twice_and_jumps_once()
    {
        var (director, diary) = Stage("""{ "time": 1, "_jumpType": "JumpToTime", "_jumpTime": 0.5, "_jumpCount": 1, "_executeEventCount": 2, "_executeEventType": "Action", "_stringKey": "hit" }""");
        director.wrapMode = DirectorWrap.Loop;
        director.Play();
        var times = new List<double>();
        // Forty steps are 10 seconds of looping, enough to cross the marker more often than either
        // count allows.
        for (var frame = 0; frame < 40; frame++)
        {
            _host.Step(1, Step);
            times.Add(director.Time);
        }

        Assert.Equal(2, diary.Lines.Count);
        // The playhead reads the jump's target as soon as the marker sets it.
        Assert.Equal(1, times.Zip(times.Skip(1)).Count(pair => pair is (0.75, 0.5)));
    }

    [Fact]
    public void The_string_action_runs_before_the_authored_event_and_the_speed_is_set_before_the_jump()
    {
        // The flags name EngineEvent first, yet the string action is expected first: their order
        // in the data does not decide the order of the calls.
        var (director, diary) = Stage("""{ "time": 1, "_executeEventType": "EngineEvent, Action", "_stringKey": "hit", "_setSpeed": true, "_speed": 2, "_jumpType": "JumpToTime", "_jumpTime": 0.5, "_jumpCount": 1 }""");
        director.Play();
        _host.Step(5, Step);
        // The lines are copied because Lines is the live list, and the next two steps bring the
        // playhead to the marker's time again.
        var (jumped, lines) = (director.Time, diary.Lines.ToList());
        _host.Step(2, Step);

        Assert.Equal(["hit 1", "authored"], lines);
        Assert.Equal((0.5, 1.0), (jumped, director.Time));
    }

    /// <summary>
    /// A limit of 2 passes two of four checks and -1 passes all four, while 0 still passes the
    /// first, just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 2)]
    [InlineData(0, 4, 1)]
    [InlineData(-1, 4, 4)]
    [InlineData(1, 3, 1)]
    public void An_event_count_lets_that_many_notifications_through(int limit, int heard, int passed)
    {
        var (director, _) = Stage($$"""{ "time": 1, "_executeEventCount": {{limit}}, "_jumpCount": {{limit}} }""");
        var receiver = director.GetComponent<EventMarkerReceiver>()!;
        var marker = (EventMarker)director.Asset!.tracks[0].markers[0];

        // The two counts are separate: each one's first check passes.
        var results = Enumerable.Range(0, heard).Select(_ =>
            (EventMarkerReceiver.IsExecuteEvent(receiver, marker), EventMarkerReceiver.IsExecuteJump(receiver, marker))).ToList();

        // The checks use up their counts when called, so the results were stored with ToList;
        // counting over the bare query would call them a second time.
        Assert.Equal(passed, results.Count(result => result.Item1));
        Assert.Equal(passed, results.Count(result => result.Item2));
    }

    [Fact]
    public void String_actions_keep_the_first_unless_overridden_and_a_removed_one_does_nothing()
    {
        var (director, diary) = Stage("""{ "time": 1 }""");
        var receiver = director.GetComponent<EventMarkerReceiver>()!;
        // Stage already registered "key", so this call without canOverride is refused with a
        // logged failure and the first action stays.
        receiver.AddEvent("key", () => diary.Lines.Add("second"));
        Assert.Contains(_host.Failures, entry => entry.Message == "存在相同StringKey!");
        receiver.InvokeEvent("key");
        receiver.AddEvent("key", () => diary.Lines.Add("third"), canOverride: true);
        receiver.InvokeEvent("key");
        receiver.RemoveEvent("key");
        receiver.InvokeEvent("key");
        receiver.InvokeEvent("unknown");
        // The template authors a single entry of engine events; asking for 3 must neither throw
        // nor add "authored" to the diary.
        EventMarkerReceiver.InvokeEngineEvent(receiver, 3);

        Assert.Equal(["key", "third"], diary.Lines);
    }

    [Fact]
    public void The_director_finds_clips_by_asset_by_exact_type_and_by_name()
    {
        Write("clips.asset.json", """
            { "$type": "TimelineAsset", "tracks": [{ "$type": "TransformTweenTrack", "clips": [
              { "displayName": "up", "asset": { "$type": "TransformTweenClip" } },
              { "displayName": "down", "asset": { "$type": "TransformTweenClip" } }] }] }
            """);
        var (director, _) = Stage("{ \"time\": 1 }");
        director.Asset = _store.Load<TimelineAsset>("clips.asset.json");
        var down = director.Asset.tracks[0].clips[1];

        Assert.Same(down, director.GetClipOfAsset(down.asset!));
        Assert.Equal(2, director.GetClipsOfType<TransformTweenClip>().Count);
        // Types match exactly, so asking for ClipAsset finds neither of the two TransformTweenClip
        // assets.
        Assert.Empty(director.GetClipsOfType(typeof(ClipAsset)));
        Assert.Same(down.asset, director.GetClipAsset<TransformTweenClip>("down"));
        // Names are matched with their case: "down" is found and "Down" is not.
        Assert.Null(director.GetClipAsset<TransformTweenClip>("Down"));
    }

    /// <summary>
    /// Takes one or more marker objects, separated by commas. Each must open with a brace and one
    /// space, since Replace puts the type in there: { "time": 1 } becomes { "$type": "EventMarker",
    /// "time": 1 }. The plain marker at 2 comes last, so a test's own marker keeps index 0.
    /// </summary>
    private (Director Director, Diary Diary) Stage(string marker)
    {
        Write("cues.asset.json", $$"""
            { "$type": "TimelineAsset", "tracks": [{ "$type": "EventMarkerTrack", "markers": [
              {{marker.Replace("{ ", "{ \"$type\": \"EventMarker\", ", StringComparison.Ordinal)}}, { "$type": "EventMarker", "time": 2 }] }] }
            """);
        var director = _store.Load<Director>("stage.template.json").Instantiate();
        var diary = director.GetComponent<Diary>()!;
        // The time is read while the action runs, so "hit 1" from a marker that jumps also shows
        // that the action came before the jump.
        director.GetComponent<EventMarkerReceiver>()!.AddEvent(
            "hit", () => diary.Lines.Add("hit " + director.Time.ToString(CultureInfo.InvariantCulture)));
        director.GetComponent<EventMarkerReceiver>()!.AddEvent("key", () => diary.Lines.Add("key"));
        return (director, diary);
    }

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_host.DataFolder, path), json);

    public sealed class Diary : SceneBehaviour
    {
        public List<string> Lines { get; } = [];

        public void Authored() => Lines.Add("authored");
    }
}

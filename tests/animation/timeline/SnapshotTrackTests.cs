/*
 * Plays one timeline, written as JSON before each test, and compares what the scene's objects show
 * after a counted number of clock steps. The constructor writes the asset and the scene template
 * into the data folder of a fresh host, Stage loads and instantiates the template, and the test
 * then calls Play itself because the template turns playOnAwake off. The first step after Play
 * shows time 0, so n steps show (n - 1) * 0.25 s. The tests share the same five tracks, so a
 * change to the JSON for one of them can shift the numbers of the others.
 */
using System.Globalization;
using Lumwick.Orvu.InformationSave;
using Lumwick.Orvu.Timeline;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>Snapshot, curve-move and deactivation tracks on a director loaded from data, on the stepped clock.</summary>
public sealed class SnapshotTrackTests : IDisposable
{
    private const double Step = 0.25;

    private readonly HeadlessHost _host = new();
    private readonly AssetFolder _store;

    public SnapshotTrackTests()
    {
        _store = new(_host.DataFolder);
        // The mover's first clip fades out from 0.5 to 1 s while the second fades in from 0.5 to
        // 1.5 s, so for part of the time their weights add up to less than 1. The track "broken"
        // asks for a start record that no Position list holds. The last clips end at 2 s, and the
        // timeline with them.
        Write("show.asset.json", """
            { "$type": "TimelineAsset", "tracks": [
              { "$type": "PositionInfoTrack", "name": "mover", "clips": [
                  { "displayName": "there", "start": 0, "duration": 1, "blendOut": 0.5,
                    "asset": { "$type": "PositionInfoClip", "StartKey": "a", "EndKey": "b", "template": { "_curve": { "_curveType": 1 } } } },
                  { "displayName": "further", "start": 0.5, "duration": 1.5, "blendIn": 1,
                    "asset": { "$type": "PositionInfoClip", "StartKey": "c", "EndKey": "d", "template": { "_curve": { "_curveType": 1 } } } }] },
              { "$type": "CurveMoveTrack", "name": "arc", "clips": [
                  { "start": 0, "duration": 1,
                    "asset": { "$type": "CurveMoveClip", "StartKey": "o", "EndKey": "e", "template": { "_curve": { "_curveType": 1 } } } }] },
              { "$type": "PositionInfoTrack", "name": "broken", "clips": [
                  { "displayName": "lost", "start": 0, "duration": 1, "asset": { "$type": "PositionInfoClip", "StartKey": "nowhere", "EndKey": "b" } }] },
              { "$type": "DeactivateTrack", "name": "lamp", "clips": [{ "start": 1, "duration": 1, "asset": { "$type": "DeactiveClipAsset" } }] },
              { "$type": "DeactivateTrack", "name": "ghost", "m_PostPlaybackState": "Revert",
                "clips": [{ "start": 1, "duration": 1, "asset": { "$type": "DeactiveClipAsset" } }] }] }
            """);
        // The "elsewhere" record pairs its two lists by index: "gone" goes with Mover but names no
        // track, and "mover" goes with Other, which has no Position component of its own.
        Write("stage.template.json", """
            { "children": [
                { "name": "Mover", "position": [2, 0, 0], "components": [{ "$type": "Position", "_list": [
                    { "desc": "a", "position": [0, 0, 0] }, { "desc": "b", "position": [4, 0, 0] },
                    { "desc": "c", "position": [8, 0, 0] }, { "desc": "d", "position": [16, 0, 0] }] }] },
                { "name": "Arc", "components": [{ "$type": "Position", "_list": [
                    { "desc": "o", "position": [0, 0, 0] }, { "desc": "e", "position": [2, 0, 0] }] }] },
                { "name": "Other" }, { "name": "Lamp" }, { "name": "Ghost", "active": false }],
              "components": [
                { "$type": "Director", "asset": "show.asset.json", "playOnAwake": false,
                  "bindings": [{ "stream": "mover", "target": "./Mover" }, { "stream": "arc", "target": "./Arc" },
                    { "stream": "broken", "target": "./Mover" }, { "stream": "lamp", "target": "./Lamp" },
                    { "stream": "ghost", "target": "./Ghost" }] },
                { "$type": "DirectorInfo", "_list": [{ "desc": "elsewhere",
                    "trackNames": ["gone", "mover"], "bindingSourceObjects": ["./Mover", "./Other"] }] }] }
            """);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Two_snapshot_clips_cross_fade_over_what_the_object_had_and_a_curve_move_bulges_halfway()
    {
        var director = Stage();
        var (mover, arc) = (director.Transform.Find("Mover")!, director.Transform.Find("Arc")!);
        director.Play();
        var positions = new List<string>();
        var halfway = Vector3.Zero;
        // Weight that the clips leave open goes to the position of the frame before. At 1 s the
        // first clip is over and the second weighs 0.5 at 8 + 8 / 3, so 0.5 * 10.667 + 0.5 * 4.333
        // gives 7.5; at 1.25 s, 0.75 * 12 + 0.25 * 7.5 gives 10.875.
        for (var frame = 0; frame < 7; frame++)
        {
            _host.Step(1, Step);
            // Three decimals hide float noise, and the invariant culture keeps the decimal point
            // on machines that write a comma.
            positions.Add(mover.position.x.ToString("0.###", CultureInfo.InvariantCulture));
            if (frame == 2)
                halfway = arc.position;
        }

        // At 0.75 the clips weigh 0.5 and 0.25: 0.5 * 3 + 0.25 * (8 + 8 / 6) + 0.25 * 2, the 2 being where the object stood.
        Assert.Equal(["0", "1", "2", "4.333", "7.5", "10.875", "13.333"], positions);
        // At 0.5 s the linear curve is at x = 1 of 2. Both records have y = 0, so the 0.5 is the
        // bulge alone.
        Assert.Equal(new Vector3(1, 0.5f, 0), halfway);
    }

    [Fact]
    public void A_missing_start_name_leaves_the_end_unset_and_the_clip_is_skipped_with_one_error()
    {
        var director = Stage();
        director.Play();
        _host.Step(3, Step);

        // The end record "b" does exist on Mover, so the null shows that a failed start lookup
        // also keeps the end from being set. One failure after three steps shows that the clip is
        // not reported again each frame.
        var lost = (PositionInfoClip)director.Asset!.tracks[2].clips[0].asset!;
        Assert.Null(lost.template.EndValue);
        var error = Assert.Single(_host.Failures).Message;
        Assert.Contains("\"lost\"", error);
        Assert.Contains("\"nowhere\"", error);
    }

    [Fact]
    public void A_deactivation_track_hides_its_node_while_a_clip_plays_and_reverts_it_when_the_graph_goes()
    {
        var director = Stage();
        var (lamp, ghost) = (director.Transform.Find("Lamp")!.Node, director.Transform.Find("Ghost")!.Node);
        director.Play();
        var states = new List<string>();
        // Steps five to eight show 1 to 1.75 s, inside the clips, and the ninth reaches 2 s.
        // Before its clip a bound node is switched on, so the ghost, authored inactive, reads 1 in
        // the first four frames.
        for (var frame = 0; frame < 9; frame++)
        {
            _host.Step(1, Step);
            states.Add($"{(lamp.ActiveSelf ? 1 : 0)}{(ghost.ActiveSelf ? 1 : 0)}");
        }

        // The ghost was inactive when the graph first saw it: Revert leaves it so after the end at 2 s.
        Assert.Equal(["11", "11", "11", "11", "00", "00", "00", "00", "10"], states);
        Assert.Null(director.Graph);
    }

    [Fact]
    public void A_deactivation_track_lets_go_of_a_destroyed_node_and_takes_the_one_bound_next()
    {
        var director = Stage();
        var (lamp, other) = (director.Transform.Find("Lamp")!.Node, director.Transform.Find("Other")!.Node);
        director.Play();
        // Two steps end at 0.25 s, before the clip at 1 s, so the lamp is destroyed while still
        // switched on. The next three reach 1 s, where the clip hides the newly bound node, and
        // the last four reach 2 s, where it is shown again.
        _host.Step(2, Step);
        lamp.DestroyNow();
        director.SetBinding("lamp", other);
        _host.Step(3, Step);

        Assert.True(lamp.ActiveSelf);
        Assert.False(other.ActiveSelf);
        _host.Step(4, Step);
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void Director_info_rebinds_the_tracks_and_skips_a_stream_name_the_timeline_lacks()
    {
        var director = Stage();
        var (mover, other) = (director.Transform.Find("Mover")!.Node, director.Transform.Find("Other")!.Node);
        var info = director.GetComponent<DirectorInfo>()!;
        // Add records the present bindings under the default name, behind "elsewhere" at index 0.
        // It has to run before the switch to "elsewhere", or going back to the default would not
        // bring Mover back.
        info.Add();
        Assert.Equal(["mover", "arc", "broken", "lamp", "ghost"], info.List[1].trackNames);

        // The playing graph keeps the records it was built with, and moves the object now bound.
        director.Play();
        _host.Step(1, Step);
        director.SetDirectorInfo("elsewhere");
        Assert.Same(other, director.GetBinding(director.Asset!.tracks[0]));
        // This step shows 0.25 s, a quarter of the way from 0 to 4: Other moves to 1, and Mover
        // keeps the 0 of the step before.
        _host.Step(1, Step);
        Assert.Equal((0f, 1f), (mover.Transform.position.x, other.Transform.position.x));

        director.SetDirectorInfo(InformationBase.DefaultName);
        Assert.Same(mover, director.GetBinding(director.Asset!.tracks[0]));
        // Blending failures, such as that of the "broken" track, are let through; a complaint
        // about the unknown name "gone" would fail the test.
        Assert.DoesNotContain(_host.Failures, failure => !failure.Message.Contains("cannot be blended", StringComparison.Ordinal));
    }

    private Director Stage() => _store.Load<Director>("stage.template.json").Instantiate();

    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_host.DataFolder, path), json);
}

/*
 * Loads a director from a JSON template and plays clips whose behaviour comes from a creator
 * action, or from none. The action is set while the director is stopped and takes effect with the
 * next Play, which is why the template turns playOnAwake off. The tests then step the host and
 * compare the arm's height, or the callbacks heard, frame by frame.
 */
using System.Globalization;
using Lumwick.Orvu.Timeline;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>Animation clips and mediated clips whose behaviour code supplies, on a director loaded from data.</summary>
public sealed class ClipOverrideTests : IDisposable
{
    private const double Step = 0.25;

    private readonly HeadlessHost _host = new();
    private readonly Director _director;

    public ClipOverrideTests()
    {
        // Both tangents equal the slope between the keys, 8 / 2 = 4, so the curve is a straight
        // line and the heights can be worked out by hand.
        File.WriteAllText(Path.Combine(_host.DataFolder, "stage.template.json"), """
            { "children": [{ "name": "Figure", "components": [{ "$type": "Animator" }], "children": [{ "name": "Arm", "position": [1, 0, 0] }] }],
              "components": [{ "$type": "Director", "playOnAwake": false, "bindings": [{ "stream": "figure", "target": "./Figure" }],
                "Asset": { "tracks": [
                  { "$type": "AnimationTrack", "name": "figure", "clips": [
                    { "displayName": "lift", "start": 0, "duration": 2, "blendIn": 1,
                      "asset": { "$type": "AnimationOverrideClipAsset", "clip": { "curves": [
                        { "path": "Arm", "property": "localPosition.y", "curve": { "keys": [
                          { "time": 0, "value": 0, "outTangent": 4 }, { "time": 2, "value": 8, "inTangent": 4 }] } }] } } }] },
                  { "name": "custom", "clips": [{ "start": 0, "duration": 1, "asset": { "$type": "CustomClipAsset" } }] }] } }] }
            """);
        _director = new AssetFolder(_host.DataFolder).Load<Director>("stage.template.json").Instantiate();
    }

    public void Dispose() => _host.Dispose();

    private Transform Arm => _director.Transform.Find("Figure/Arm")!;

    private AnimationOverrideClipAsset Lift => (AnimationOverrideClipAsset)_director.Asset!.tracks[0].clips[0].asset!;

    [Fact]
    public void An_override_with_a_creator_action_lays_the_clip_over_the_animator_by_the_clips_weight()
    {
        Lift.SetCreatorAction(mediator => mediator.SetBehaviour(new AnimationOverrideBehaviour(Lift)));
        _director.Play();

        // The clip reads 4 t, and its weight rises over the first second: y = t * 4 t, then 4 t.
        Assert.Equal(["0", "0.25", "1", "2.25", "4", "5"], Heights(6));
        Assert.True(Lift.IsCustom);
        Assert.Same(_director.Asset!.tracks[0].clips[0], Lift.OwnerClip);
        Assert.Empty(_host.Failures);
    }

    [Fact]
    public void Without_a_creator_action_the_override_plays_as_a_plain_animation_clip()
    {
        // The plain clip is weighted by the same blend-in: at 0.5 the curve reads 2 and the weight
        // is 0.5, which gives 1.
        _director.Play();

        Assert.Equal(["0", "0.25", "1", "2.25", "4", "5"], Heights(6));
        Assert.False(Lift.IsCustom);
    }

    [Fact]
    public void A_mediator_forwards_the_callbacks_it_was_given_and_without_any_does_nothing()
    {
        var heard = new List<string>();
        var custom = (CustomClipAsset)_director.Asset!.tracks[1].clips[0].asset!;
        // This first run has no creator action, so it must add nothing to the list and report no
        // failure.
        _director.Play();
        _host.Step(2, Step);
        _director.Stop();

        custom.SetCreatorAction(mediator => mediator.SetBehaviour(
            node => heard.Add("start"), node => heard.Add("stop"), (node, info) => heard.Add("play"),
            (node, info) => heard.Add("pause"), (node, info) => heard.Add($"prepare {node.Time}"),
            (node, info, binding) => heard.Add($"process {node.Time}")));
        _director.Play();
        _host.Step(2, Step);
        _director.Stop();

        // Two steps evaluate the times 0 and 0.25, each prepared before it is processed. Stop
        // comes before the clip's end at 1, so it brings both the pause and the stop.
        Assert.Equal(["start", "play", "prepare 0", "process 0", "prepare 0.25", "process 0.25", "pause", "stop"], heard);
        Assert.Empty(_host.Failures);
    }

    private List<string> Heights(int frames)
    {
        var heights = new List<string>();
        for (var frame = 0; frame < frames; frame++)
        {
            // The first step after Play evaluates time 0, so six frames cover 0 to 1.25, where the
            // weight is full and the height is 4 * 1.25 = 5.
            _host.Step(1, Step);
            heights.Add(Arm.localPosition.y.ToString("0.###", CultureInfo.InvariantCulture));
        }

        return heights;
    }
}

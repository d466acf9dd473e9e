using Lumwick.Orvu.Timeline;
using static Lumwick.Orvu.Animation.Tests.TweenClips;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// A straight line that a playing tween has already moved along for a while, written through one of its curve's public
/// members, moves the object by the new curve in the very next frame.
/// </summary>
public sealed partial class PlannedTweenTests
{
    public static TheoryData<string> LineWrites() => ["AddKey", "AddSmoothKey", "keys", "RemoveKey"];

    [Theory]
    [MemberData(nameof(LineWrites))]
    public void A_line_written_through_its_curve_moves_the_object_by_the_new_curve_the_next_frame(string write)
    {
        var root = new SceneNode("Root").Transform;
        var movers = new Transform[3];
        var ends = new Transform[3];
        var directors = new Director[3];
        var tweens = new TransformTweenBehaviour[3];
        for (var i = 0; i < movers.Length; i++)
        {
            movers[i] = new SceneNode($"Mover {i}", root).Transform;
            (directors[i], ends[i]) = OneClipDirector(root, false, movers[i], $"{i}", Clip(0, 1, "end", positionOnly: true));
            ends[i].position = new(4, 2 + i, -2);
            directors[i].Play();
            _host.Step(1, Step);
            tweens[i] = directors[i].Graph!.GetTrackMixer(directors[i].Asset!.tracks[0])!.GetInput(0)!
                .GetBehaviour<TransformTweenBehaviour>()!;
        }

        // Long enough on the line for every tween to have taken it as the line.
        _host.Step(3, Step);
        var curve = tweens[1].currentCurve;
        switch (write)
        {
            case "AddKey":
                curve.AddKey(0.5f, 3);
                break;
            case "AddSmoothKey":
                curve.AddSmoothKey(0.5f, -2);
                break;
            case "keys":
                curve.keys = [new(0, 0), new(1, 0.25f)];
                break;
            case "RemoveKey":
                curve.RemoveKey(1);
                break;
        }

        _host.Step(1, Step);
        for (var i = 0; i < movers.Length; i++)
        {
            // Each clip lasts a second from the origin, where its mover stood.
            var time = (float)directors[i].Time;
            var progress = Math.Clamp(i == 1 ? curve.Evaluate(time) : time, 0, 1);
            Assert.Equal(ends[i].position * progress, movers[i].position);
            if (i == 1)
                Assert.NotEqual(Math.Clamp(time, 0, 1), progress);
        }
    }
}

using Lumwick.Orvu.Timeline;
using static Lumwick.Orvu.Animation.Tests.TweenClips;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// An edit that a listener to the first object's moves makes, while the directors of one clip that play together take their
/// steps, to a director or tween after it shows in that one's step of the same frame, from the flat plan as through the
/// graph's nodes.
/// </summary>
public sealed partial class PlannedTweenTests
{
    public static TheoryData<string> ListenerEdits() =>
    [
        "time", "speed", "length", "pause", "binding", "evaluate", "rate", "first rate", "tweenScale", "currentCurve",
        "endLocation",
    ];

    [Theory]
    [MemberData(nameof(ListenerEdits))]
    public void An_edit_made_while_the_directors_of_one_step_mix_shows_in_that_frame(string edit)
    {
        var (planned, general) = (new ListenerStage(edit, throughNodes: false), new ListenerStage(edit, throughNodes: true));
        StepAlike(planned, general, frames: 12, static (stage, frame) => stage.Arm(frame));
        Assert.True(planned.Edited, "The listener made no edit.");
    }

    /// <summary>
    /// Five looping directors of the same clip, the third of which a listener to the first one's object edits when that object
    /// moves in the fifth and the ninth frames.
    /// </summary>
    private sealed class ListenerStage : IStage
    {
        private readonly Transform[] _movers;
        private readonly Transform _spare;
        private int _frame;

        public ListenerStage(string edit, bool throughNodes)
        {
            var root = new SceneNode(throughNodes ? "Through nodes" : "Planned").Transform;
            _movers = [.. Enumerable.Range(0, 5).Select(i => new SceneNode($"Mover {i}", root).Transform)];
            _spare = new SceneNode("Spare", root).Transform;
            _spare.position = new(2, -1, 0);
            Directors = [.. _movers.Select((mover, i) => Director(root, throughNodes, mover, i))];
            foreach (var director in Directors)
                director.Play();
            _movers[0].Moved += () =>
            {
                if (_frame is 4 or 8)
                {
                    Edit(edit, second: _frame == 8);
                    Edited = true;
                }
            };
        }

        public Director[] Directors { get; }

        public bool Edited { get; private set; }

        /// <summary>Reads the first object, so that its next move is told to the listener.</summary>
        public void Arm(int frame)
        {
            _frame = frame;
            _ = _movers[0].position;
        }

        /// <summary>The objects' poses and the directors' times, as exact as their bits.</summary>
        public string Pose() => string.Join(
            " | ",
            _movers.Append(_spare).Select(Bits).Concat(Directors.Select(director => $"{director.Time:R} {director.State}")));

        private void Edit(string edit, bool second)
        {
            var director = Directors[2];
            var root = director.Graph!.GetRootNode(0);
            var tween = Tween(director);
            switch (edit)
            {
                case "time":
                    director.Time = second ? 0.05 : 0.6;
                    break;
                case "speed":
                    root.Speed = second ? 1 : 0.5;
                    break;
                case "length":
                    root.Duration = second ? 0.75 : 0.5;
                    break;
                case "pause":
                    if (second)
                        director.Play();
                    else
                        director.Pause();
                    break;
                case "binding":
                    director.SetBinding("mover", second ? _movers[2].Node : _spare.Node);
                    break;
                case "evaluate":
                    director.Time = second ? 0.3 : 0.1;
                    director.Evaluate();
                    break;
                case "rate":
                    tween.inverseDuration *= second ? 0.5f : 3;
                    break;
                case "first rate":
                    Tween(Directors[0]).inverseDuration *= second ? 0.5f : 3;
                    break;
                case "tweenScale":
                    tween.tweenScale = !second;
                    break;
                case "currentCurve":
                    tween.currentCurve = second ? KeyframeCurve.Linear(0, 0, 1, 1) : KeyframeCurve.EaseInOut(0, 0, 1, 1);
                    break;
                case "endLocation":
                    tween.endLocation = second ? null : _spare;
                    break;
            }
        }

        private static TransformTweenBehaviour Tween(Director director) =>
            director.Graph!.GetTrackMixer(director.Asset!.tracks[0])!.GetInput(0)!.GetBehaviour<TransformTweenBehaviour>()!;

        private static Director Director(Transform root, bool throughNodes, Transform mover, int index)
        {
            var (director, end) = OneClipDirector(root, throughNodes, mover, $"{index}", Clip(0, 0.75, "end", positionOnly: true));
            end.position = new(index, 1, 2 - index);
            return director;
        }
    }
}

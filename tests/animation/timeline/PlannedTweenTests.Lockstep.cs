using Lumwick.Orvu.Timeline;
using static Lumwick.Orvu.Animation.Tests.TweenClips;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// Directors of one clip each, played together, whose playback one turn sets apart from the others, move their objects the
/// same from the flat plan as through the graph's nodes.
/// </summary>
public sealed partial class PlannedTweenTests
{
    /// <summary>
    /// Each turn, given to the second of the directors before the fourth frame and again before the thirteenth, after the
    /// others wrapped.
    /// </summary>
    public static TheoryData<string> Turns() => ["time", "speed", "length", "wrap", "pause", "binding", "rate", "none"];

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_of_one_of_the_directors_that_play_together_shows_in_it_alone(string turn) =>
        StepAlike(new LockstepStage(throughNodes: false), new LockstepStage(throughNodes: true), frames: 20, (stage, frame) =>
        {
            if (frame is 3 or 12)
                stage.Turn(turn, second: frame == 12);
        });

    [Fact]
    [Trait("Build", "Release")]
    public void Directors_of_one_clip_each_take_the_loop_of_their_own_and_move_to_the_same_bits_as_through_their_nodes()
    {
        var planned = new LockstepStage(throughNodes: false);
        StepAlike(planned, new LockstepStage(throughNodes: true), frames: 20, (_, _) => { }, () =>
        {
            Assert.All(planned.Directors, director => Assert.True(PlayingGraphs.StepsSingly(director.Graph!)));

            // The last of them took this frame's step in that loop, which alone keeps the step it took.
            var last = planned.Directors[^1];
            Assert.Equal(BitConverter.DoubleToInt64Bits(last.Time), BitConverter.DoubleToInt64Bits(PlayingGraphs.LastSharedStep.Time));
        });
    }

    /// <summary>Four looping directors of the same clip, toward ends of their own, and a fifth of another clip among them.</summary>
    private sealed class LockstepStage : IStage
    {
        private readonly Transform[] _movers;

        // What the second director moves after its binding turns.
        private readonly Transform _spare;

        public LockstepStage(bool throughNodes)
        {
            var root = new SceneNode(throughNodes ? "Through nodes" : "Planned").Transform;
            _movers = [.. Enumerable.Range(0, 5).Select(i => new SceneNode($"Mover {i}", root).Transform)];
            _spare = new SceneNode("Spare", root).Transform;
            _spare.position = new(0, 3, -1);
            Directors = [.. _movers.Select((mover, i) => Director(root, throughNodes, mover, i))];
            foreach (var director in Directors)
                director.Play();
        }

        public Director[] Directors { get; }

        public void Turn(string turn, bool second)
        {
            var director = Directors[1];
            var root = director.Graph!.GetRootNode(0);
            switch (turn)
            {
                case "time":
                    director.Time = second ? 0.05 : 0.5;
                    break;
                case "speed":
                    root.Speed = second ? 1 : 2;
                    break;
                case "length":
                    root.Duration = second ? 0.75 : 0.6;
                    break;
                case "wrap":
                    director.wrapMode = second ? DirectorWrap.Loop : DirectorWrap.Hold;
                    break;
                case "pause":
                    if (second)
                        director.Play();
                    else
                        director.Pause();
                    break;
                case "binding":
                    director.SetBinding("mover", second ? _movers[1].Node : _spare.Node);
                    break;
                case "rate":
                    director.Graph!.GetTrackMixer(director.Asset!.tracks[0])!.GetInput(0)!.GetBehaviour<TransformTweenBehaviour>()!
                        .inverseDuration *= second ? 0.5f : 3;
                    break;
            }
        }

        /// <summary>The objects' poses and the directors' times, as exact as their bits.</summary>
        public string Pose() =>
            string.Join(" | ", _movers.Append(_spare).Select(Bits).Concat(Directors.Select(director => $"{director.Time:R}")));

        private static Director Director(Transform root, bool throughNodes, Transform mover, int index)
        {
            var director = new SceneNode($"Director {index}", root).AddComponent<Director>();
            (director.playOnAwake, director.wrapMode) = (false, DirectorWrap.Loop);
            var end = new SceneNode($"End {index}", root).Transform;
            end.position = new(index, 2 - index, 1);
            director.SetReference("end", end);
            var clip = index == 3 ? Clip(0.1, 0.65, "end", positionOnly: true) : Clip(0, 0.75, "end", positionOnly: true);
            director.Asset = new TimelineAsset { tracks = [new TransformTweenTrack { name = "mover", clips = [clip] }] };
            if (throughNodes)
                director.Asset.tracks.Add(new TweenTrackTests.SlideTrack { name = "slider" });
            director.SetBinding("mover", mover.Node);
            return director;
        }
    }
}

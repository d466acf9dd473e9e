using static Lumwick.Orvu.Animation.Tests.TweenClips;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// A turn that a marker's receiver gives, in the middle of a frame, to one of the directors of one clip that play together
/// after it shows in that director's step of the same frame, from the flat plan as through the graph's nodes.
/// </summary>
public sealed partial class PlannedTweenTests
{
    public static TheoryData<string> MidFrameTurns() => ["time", "speed", "length", "pause", "stop and play", "binding"];

    [Theory]
    [MemberData(nameof(MidFrameTurns))]
    public void A_turn_given_in_the_frame_by_a_marker_shows_in_that_frame(string turn)
    {
        var (planned, general) = (new CueStage(turn, throughNodes: false), new CueStage(turn, throughNodes: true));
        StepAlike(planned, general, frames: 12, static (_, _) => { });
        Assert.True(planned.Turned, "The marker was not crossed.");
    }

    /// <summary>
    /// A director with a marker at 0.35, whose receiver turns the third of three looping directors of the same clip that
    /// were played after it.
    /// </summary>
    private sealed class CueStage : IStage
    {
        private readonly Transform[] _movers;
        private readonly Transform _spare;

        public CueStage(string turn, bool throughNodes)
        {
            var root = new SceneNode(throughNodes ? "Through nodes" : "Planned").Transform;
            _movers = [.. Enumerable.Range(0, 4).Select(i => new SceneNode($"Mover {i}", root).Transform)];
            _spare = new SceneNode("Spare", root).Transform;
            _spare.position = new(2, -1, 0);
            var directors = _movers.Select((mover, i) => Director(root, throughNodes, mover, i)).ToArray();
            directors[0].Asset!.tracks[0].markers.Add(new TimelineMarker { time = 0.35 });
            directors[0].Node.AddComponent<Cue>().Turn = () =>
            {
                Turn(turn, directors[2]);
                Turned = true;
            };
            Directors = directors;
            foreach (var director in Directors)
                director.Play();
        }

        public Director[] Directors { get; }

        public bool Turned { get; private set; }

        /// <summary>The objects' poses and the directors' times, as exact as their bits.</summary>
        public string Pose() => string.Join(
            " | ",
            _movers.Append(_spare).Select(Bits).Concat(Directors.Select(director => $"{director.Time:R} {director.State}")));

        private void Turn(string turn, Director director)
        {
            var root = director.Graph!.GetRootNode(0);
            switch (turn)
            {
                case "time":
                    director.Time = 0.6;
                    break;
                case "speed":
                    root.Speed = 0.5;
                    break;
                case "length":
                    root.Duration = 0.5;
                    break;
                case "pause":
                    director.Pause();
                    break;
                case "stop and play":
                    director.Stop();
                    director.Play();
                    break;
                case "binding":
                    director.SetBinding("mover", _spare.Node);
                    break;
            }
        }

        private static Director Director(Transform root, bool throughNodes, Transform mover, int index)
        {
            var (director, end) = OneClipDirector(root, throughNodes, mover, $"{index}", Clip(0, 0.75, "end", positionOnly: true));
            end.position = new(index, 1, 2 - index);
            return director;
        }
    }

    /// <summary>Gives its turn when the playhead crosses a marker of its director.</summary>
    public sealed class Cue : SceneBehaviour, ITimelineReceiver
    {
        public Action? Turn { get; set; }

        public void OnNotify(TimelineNode origin, TimelineMarker notification, object? context) => Turn?.Invoke();
    }
}

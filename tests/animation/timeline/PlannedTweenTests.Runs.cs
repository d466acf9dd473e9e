using Lumwick.Orvu.Timeline;
using static Lumwick.Orvu.Animation.Tests.TweenClips;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// Directors of one clip that play together in two runs, each of the same playback, where a tween of the first of a run is
/// mixed in full, move their objects the same from the flat plan as through the graph's nodes.
/// </summary>
public sealed partial class PlannedTweenTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_tween_mixed_in_full_at_the_head_of_a_run_leaves_the_others_their_own_progress(int head) =>
        StepAlike(new RunsStage(throughNodes: false), new RunsStage(throughNodes: true), frames: 12, (stage, frame) =>
        {
            if (frame == 2)
                stage.MixInFull(head);
        });

    /// <summary>Four looping directors of the same clip, the last two at twice the speed of the first two.</summary>
    private sealed class RunsStage : IStage
    {
        private readonly Transform[] _movers;

        public RunsStage(bool throughNodes)
        {
            var root = new SceneNode(throughNodes ? "Through nodes" : "Planned").Transform;
            _movers = [.. Enumerable.Range(0, 4).Select(i => new SceneNode($"Mover {i}", root).Transform)];
            Directors = [.. _movers.Select((mover, i) => Director(root, throughNodes, mover, i))];
            foreach (var director in Directors)
            {
                director.Play();
                director.Graph!.GetRootNode(0).Speed = director == Directors[0] || director == Directors[1] ? 1 : 2;
            }
        }

        public Director[] Directors { get; }

        /// <summary>Has the tween of one director move every channel, which its mixer then blends in full.</summary>
        public void MixInFull(int index)
        {
            var director = Directors[index];
            var mixer = director.Graph!.GetTrackMixer(director.Asset!.tracks[0])!;
            mixer.GetInput(0)!.GetBehaviour<TransformTweenBehaviour>()!.tweenScale = true;
        }

        /// <summary>The objects' poses and the directors' times, as exact as their bits.</summary>
        public string Pose() => string.Join(" | ", _movers.Select(Bits).Concat(Directors.Select(director => $"{director.Time:R}")));

        private static Director Director(Transform root, bool throughNodes, Transform mover, int index)
        {
            var (director, end) = OneClipDirector(root, throughNodes, mover, $"{index}", Clip(0, 0.9, "end", positionOnly: true));
            (end.position, end.localScale) = (new(index, 2, -index), new(1, 2, 1));
            return director;
        }
    }

    /// <summary>
    /// A looping director of one transform tween track of one clip toward its end node, "end", on the mover; through the
    /// graph's nodes, a second track asks for them.
    /// </summary>
    private static (Director Director, Transform End) OneClipDirector(
        Transform root, bool throughNodes, Transform mover, string name, TimelineClip clip)
    {
        var director = new SceneNode($"Director {name}", root).AddComponent<Director>();
        (director.playOnAwake, director.wrapMode) = (false, DirectorWrap.Loop);
        var end = new SceneNode($"End {name}", root).Transform;
        director.SetReference("end", end);
        director.Asset = new TimelineAsset { tracks = [new TransformTweenTrack { name = "mover", clips = [clip] }] };
        if (throughNodes)
            director.Asset.tracks.Add(new TweenTrackTests.SlideTrack { name = "slider" });
        director.SetBinding("mover", mover.Node);
        return (director, end);
    }
}

/*
 * Checks that changes to running tweens give identical motion on two ways of evaluating them. The
 * test builds three EditStage objects: one planned, one through nodes, and one that is left
 * unedited. StepAlike drives the first two and hands each to a callback, where Edit changes the
 * live behaviours that Tweens finds in the playing graphs. Pose turns the outcome into text, and
 * comparing it with the unedited stage proves that the edit had an effect. A stage plays its
 * directors in its constructor, because Edit needs their graphs.
 */
using Lumwick.Orvu.Timeline;
using static Lumwick.Orvu.Animation.Tests.TweenClips;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// An edit of a position-only tween's settings or state, or a move of its end node, between two frames shows in the next
/// frame the same from the flat plan as through the graph's nodes.
/// </summary>
public sealed partial class PlannedTweenTests
{
    /// <summary>Each edit, made to every tween at the first time and changed again at the second.</summary>
    public static TheoryData<string> Edits() =>
    [
        "startingPosition", "inverseDuration", "tweenPosition", "tweenScale", "tweenRotation", "currentCurve",
        "endLocation", "no endLocation", "end moved",
    ];

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_between_two_frames_shows_in_the_next_as_through_the_nodes(string edit)
    {
        // The unedited stage is not passed to StepAlike, so the callback never edits it; it shows
        // how the planned one would have moved.
        var (planned, general, unedited) = (new EditStage(throughNodes: false), new EditStage(throughNodes: true),
            new EditStage(throughNodes: false));
        // Gathered over all frames, since the poses can differ only once the first edit is made at
        // frame 4. Without this check, an edit that did nothing would pass as alike on both paths.
        var differed = false;
        StepAlike(
            planned, general, frames: 16,
            (stage, frame) =>
            {
                if (frame is 4 or 9)
                    stage.Edit(edit, second: frame == 9);
            },
            afterFrame: () => differed |= planned.Pose() != unedited.Pose());
        Assert.True(differed, "The edit changed nothing.");
    }

    /// <summary>
    /// Two looping directors: one moves an object by one clip toward an end node, the other cross-fades two clips that move a
    /// second object between two end nodes, from a start node and from where it stands.
    /// </summary>
    private sealed class EditStage : IStage
    {
        /// <summary>
        /// No clip names the spare node; only the "endLocation" edit makes it an end.
        /// </summary>
        private readonly Transform _alone, _faded, _a, _b, _spare;

        public EditStage(bool throughNodes)
        {
            var root = new SceneNode(throughNodes ? "Through nodes" : "Planned").Transform;
            _alone = new SceneNode("Alone", root).Transform;
            _faded = new SceneNode("Faded", root).Transform;
            // Away from the origin, so that a tween starting from where the object stands differs
            // from one starting at zero.
            _faded.position = new(1, -1, 2);
            // This end is also turned and scaled, so that switching on tweenRotation or tweenScale
            // has something to show.
            _a = new SceneNode("a", root).Transform;
            (_a.position, _a.eulerAngles, _a.localScale) = (new(3, 0, 1), new(0, 90, 0), new(2, 1, 1));
            _b = new SceneNode("b", root).Transform;
            _b.position = new(-2, 4, 0.5f);
            var start = new SceneNode("start", root).Transform;
            start.position = new(1, 1, 1);
            _spare = new SceneNode("spare", root).Transform;
            (_spare.position, _spare.eulerAngles) = (new(0, 7, -3), new(45, 0, 0));
            // The second director's clips run from 0 to 1 and from 0.5 to 1.5, so the blends of
            // 0.5 cover the same half second of overlap.
            Directors =
            [
                Director(root, throughNodes, [Clip(0, 1.2, "a", positionOnly: true)], _alone),
                Director(
                    root, throughNodes,
                    [
                        Clip(0, 1, "a", blendOut: 0.5, from: "start", positionOnly: true),
                        Clip(0.5, 1, "b", blendIn: 0.5, positionOnly: true),
                    ],
                    _faded),
            ];
            foreach (var director in Directors)
            {
                // Clips name their nodes by id, so the references are set before Play. Both
                // directors get all three, though the first uses only "a".
                foreach (var (id, node) in new[] { ("a", _a), ("b", _b), ("start", start) })
                    director.SetReference(id, node);
                director.Play();
            }
        }

        public Director[] Directors { get; }

        /// <summary>
        /// Both stages get the same values, so their poses stay comparable. A name without a case
        /// changes nothing, which the test reports as an edit without effect.
        /// </summary>
        public void Edit(string edit, bool second)
        {
            if (edit == "end moved")
            {
                // Moves the node itself and leaves the tweens untouched, so a plan that kept the
                // end's old position would show here.
                _a.position = second ? new(-1, 2, 2) : new(4, 4, -1);
                return;
            }

            foreach (var tween in Tweens())
            {
                switch (edit)
                {
                    case "startingPosition":
                        tween.startingPosition = second ? new(0, -2, 1) : new(2, 2, -2);
                        break;
                    case "inverseDuration":
                        // The factors build on each other: 3 and then 0.25 leave 0.75 of the first
                        // rate, so the second edit does not restore the start.
                        tween.inverseDuration *= second ? 0.25f : 3;
                        break;
                    case "tweenPosition":
                        // Position goes off at the first edit and on again at the second; scale
                        // and rotation below go the other way.
                        tween.tweenPosition = second;
                        break;
                    case "tweenScale":
                        tween.tweenScale = !second;
                        break;
                    case "tweenRotation":
                        tween.tweenRotation = !second;
                        break;
                    case "currentCurve":
                        tween.currentCurve = second ? KeyframeCurve.Linear(0, 0, 1, 1) : KeyframeCurve.EaseInOut(0, 0, 1, 1);
                        break;
                    case "endLocation":
                        tween.endLocation = second ? _b : _spare;
                        break;
                    case "no endLocation":
                        // The first edit takes the end away from a tween in motion, and the second
                        // gives every tween the same end, "a".
                        tween.endLocation = second ? _a : null;
                        break;
                }
            }
        }

        /// <summary>The objects' poses and the director's times, as exact as their bits.</summary>
        public string Pose() => string.Join(" | ", new[] { _alone, _faded }.Select(Bits)
            .Concat(Directors.Select(director => $"{director.Time:R}")));

        /// <summary>
        /// Reads the behaviours from the playing graph, not from the clip assets. The tween track
        /// is at index 0 in both kinds of stage, because the slider track is added after it.
        /// </summary>
        private IEnumerable<TransformTweenBehaviour> Tweens()
        {
            foreach (var director in Directors)
            {
                var mixer = director.Graph!.GetTrackMixer(director.Asset!.tracks[0])!;
                for (var i = 0; i < mixer.InputCount; i++)
                    yield return mixer.GetInput(i)!.GetBehaviour<TransformTweenBehaviour>()!;
            }
        }

        private static Director Director(Transform root, bool throughNodes, List<TimelineClip> clips, Transform mover)
        {
            var director = new SceneNode("Director", root).AddComponent<Director>();
            (director.playOnAwake, director.wrapMode) = (false, DirectorWrap.Loop);
            director.Asset = new TimelineAsset { tracks = [new TransformTweenTrack { name = "mover", clips = clips }] };
            // The second track, which gets no clips or binding here, is all that sets the general
            // stage's directors apart and sends them through the nodes.
            if (throughNodes)
                director.Asset.tracks.Add(new TweenTrackTests.SlideTrack { name = "slider" });
            // The key has to equal the tween track's name, "mover".
            director.SetBinding("mover", mover.Node);
            return director;
        }
    }
}

using Lumwick.Orvu.Timeline;
using static Lumwick.Orvu.Animation.Tests.TweenClips;

namespace Lumwick.Orvu.Animation.Tests;

/// <summary>
/// Transform tween tracks played from a director's flat plan, beside the same tracks played through the graph's nodes, which
/// another kind of track in the same timeline asks for.
/// </summary>
public sealed partial class PlannedTweenTests : IDisposable
{
    private const double Step = 0.1;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_planned_director_moves_its_objects_to_the_same_bits_as_one_played_through_its_nodes() =>
        StepAlike(new Stage(throughNodes: false), new Stage(throughNodes: true), frames: 40, (stage, frame) => stage.Act(frame));

    /// <summary>
    /// A curve that code changes through the members of one tween's <see cref="TransformTweenBehaviour.currentCurve"/> is that
    /// tween's alone: another tween of the same type, playing or started after, keeps the curve of its type.
    /// </summary>
    [Theory]
    [InlineData(TweenType.Linear)]
    [InlineData(TweenType.Deceleration)]
    [InlineData(TweenType.Harmonic)]
    public void A_curve_changed_on_one_tween_leaves_the_others_of_its_type_as_they_were(TweenType type)
    {
        var root = new SceneNode("Root").Transform;
        var tweens = new List<TransformTweenBehaviour>();
        for (var i = 0; i < 3; i++)
        {
            var mover = new SceneNode($"Mover {i}", root).Transform;
            var (director, _) = OneClipDirector(root, false, mover, $"{i}", Clip(0, 1, "end", type: type, positionOnly: true));
            director.Play();
            _host.Step(1, Step);
            tweens.Add(director.Graph!.GetTrackMixer(director.Asset!.tracks[0])!.GetInput(0)!.GetBehaviour<TransformTweenBehaviour>()!);
            if (i == 0)
                tweens[0].currentCurve.AddKey(0.5f, 3);
        }

        const float Right = TransformTweenBehaviour.k_RightAngleInRads;
        var unchanged = type switch
        {
            TweenType.Deceleration => new KeyframeCurve(new Keyframe(0, 0, -Right, Right), new Keyframe(1, 1)).Evaluate(0.25f),
            TweenType.Harmonic => KeyframeCurve.EaseInOut(0, 0, 1, 1).Evaluate(0.25f),
            _ => 0.25f,
        };
        Assert.Equal(3, tweens[0].currentCurve.Length);
        Assert.All(tweens.Skip(1), tween => Assert.Equal((2, unchanged), (tween.currentCurve.Length, tween.ClampedProgress(0.25f))));
        Assert.NotEqual(unchanged, tweens[0].ClampedProgress(0.25f));
    }

    /// <summary>A stage built twice: once played from the flat plan, once through the graph's nodes.</summary>
    private interface IStage
    {
        Director[] Directors { get; }

        /// <summary>What the stage shows after a frame, as exact as its bits.</summary>
        string Pose();
    }

    /// <summary>
    /// Steps both forms of a stage frame by frame, after what each frame does to both, and checks each frame that the first
    /// stays planned, the second goes through its nodes, and both come to the same bits.
    /// </summary>
    private void StepAlike<TStage>(TStage planned, TStage general, int frames, Action<TStage, int> act, Action? afterFrame = null)
        where TStage : IStage
    {
        for (var frame = 0; frame < frames; frame++)
        {
            act(planned, frame);
            act(general, frame);
            _host.Step(1, Step);
            Assert.True(planned.Directors.All(director => director.Graph!.Planned));
            Assert.True(general.Directors.All(director => !director.Graph!.Planned));
            Assert.Equal(general.Pose(), planned.Pose());
            afterFrame?.Invoke();
        }

        Assert.Empty(_host.Failures);
    }

    /// <summary>
    /// A looping director of two transform tween tracks: one cross-fades three channels toward two end nodes, the second
    /// from a start node; the other moves a second object from where it stands, by a curve.
    /// </summary>
    private sealed class Stage : IStage
    {
        private readonly Transform _mover, _spinner, _other, _end;

        public Stage(bool throughNodes)
        {
            var root = new SceneNode(throughNodes ? "Through nodes" : "Planned").Transform;
            Director = new SceneNode("Director", root).AddComponent<Director>();
            (Director.playOnAwake, Director.wrapMode) = (false, DirectorWrap.Loop);
            _mover = new SceneNode("Mover", root).Transform;
            _spinner = new SceneNode("Spinner", root).Transform;
            _other = new SceneNode("Other", root).Transform;
            (_mover.localScale, _spinner.position) = (new(2, 2, 2), new(0, 1, 0));
            _end = Reference("a", root, new(3, 0, 1), new(0, 90, 0));
            Reference("b", root, new(-2, 4, 0), new(30, 0, 45)).localScale = new(1, 3, 1);
            Reference("start", root, new(1, 1, 1), new(0, 0, 10));
            Director.Asset = new TimelineAsset
            {
                tracks =
                [
                    new TransformTweenTrack
                    {
                        name = "mover",
                        clips =
                        [
                            Clip(0, 1, "a", blendOut: 0.5),
                            Clip(0.5, 1, "b", blendIn: 0.5, from: "start"),
                        ],
                    },
                    new TransformTweenTrack
                    {
                        name = "spinner",
                        clips = [Clip(0.2, 1.1, "a", type: TweenType.Harmonic, positionOnly: true)],
                    },
                ],
            };
            if (throughNodes)
                Director.Asset.tracks.Add(new TweenTrackTests.SlideTrack { name = "slider" });
            Director.SetBinding("mover", _mover.Node);
            Director.SetBinding("spinner", _spinner);
        }

        public Director Director { get; }

        public Director[] Directors => [Director];

        /// <summary>What the frame does before it is stepped: plays, moves an end node, jumps, rebinds and pauses.</summary>
        public void Act(int frame)
        {
            switch (frame)
            {
                case 0 or 19:
                    Director.Play();
                    break;
                case 5:
                    _end.position = new(5, -1, 2);
                    break;
                case 9:
                    Director.Time = 0.3;
                    break;
                case 13:
                    Director.SetBinding("spinner", _other.Node);
                    break;
                case 17:
                    Director.Pause();
                    break;
            }
        }

        /// <summary>The objects' poses and what the mixers were given, as exact as their bits.</summary>
        public string Pose()
        {
            var mixers = Director.Asset!.tracks.Take(2).Select(track => Director.Graph!.GetTrackMixer(track)!);
            var inputs = mixers.SelectMany(mixer => Enumerable.Range(0, mixer.InputCount).Select(i =>
                $"{mixer.Time:R} {mixer.GetInputTime(i):R} {mixer.GetInputWeight(i):R} {mixer.GetInput(i)!.IsPlaying}"));
            var poses = new[] { _mover, _spinner, _other }.Select(Bits);
            return string.Join(" | ", poses.Concat(inputs).Append($"{Director.Time:R}"));
        }

        private Transform Reference(string id, Transform root, Vector3 position, Vector3 angles)
        {
            var node = new SceneNode(id, root).Transform;
            (node.position, node.eulerAngles) = (position, angles);
            Director.SetReference(id, node);
            return node;
        }
    }

    /// <summary>A transform's local pose, as exact as its bits.</summary>
    private static string Bits(Transform transform) =>
        $"{Bits(transform.localPosition)} {Bits(transform.localScale)} {transform.localRotation.x:R},"
        + $"{transform.localRotation.y:R},{transform.localRotation.z:R},{transform.localRotation.w:R}";

    private static string Bits(Vector3 value) => $"{value.x:R},{value.y:R},{value.z:R}";
}

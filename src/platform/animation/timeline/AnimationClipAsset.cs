namespace Lumwick.Platform;

/// <summary>A clip that plays an animation clip; on an <see cref="AnimationTrack"/> it drives the track's animator.</summary>
public class AnimationClipAsset : ClipAsset
{
    public AnimationClip? clip;

    public override double Duration => clip is { Length: > 0 } animation ? animation.Length : DefaultDuration;

    public override ClipCaps Caps => ClipCaps.Looping | ClipCaps.Blending;

    /// <summary>Makes the animation clip node: its time is where the clip is sampled.</summary>
    public override TimelineNode CreateNode(TimelineGraph graph, SceneNode owner) =>
        TimelineNode.Create(graph, new AnimationClipBehaviour(clip));
}

/// <summary>The behaviour of an animation clip node: the clip, and whether it plays.</summary>
public sealed class AnimationClipBehaviour(AnimationClip? clip) : TimelineBehaviour
{
    public AnimationClip? Clip => clip;

    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    public override void OnBehaviourPlay(TimelineNode node, FrameInfo info) => Play();

    public override void OnBehaviourPause(TimelineNode node, FrameInfo info) => Pause();
}

/// <summary>A track of animation clips, each played on the track's animator by its weight.</summary>
public sealed class AnimationTrack : TimelineTrack
{
    public override TimelineNode CreateTrackMixer(TimelineGraph graph, SceneNode owner, int inputCount) =>
        TimelineNode.Create(graph, new AnimationMixerBehaviour(), inputCount);

    /// <summary>Gives each plain animation clip an output to the bound animator, weighted as the clip is.</summary>
    private sealed class AnimationMixerBehaviour : TimelineBehaviour
    {
        private AnimationOutput?[]? _outputs;

        public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
        {
            var animator = binding as Animator ?? (binding as SceneNode)?.GetComponent<Animator>();
            if (animator is null)
                return;

            _outputs ??= new AnimationOutput?[node.InputCount];
            for (var i = 0; i < node.InputCount; i++)
            {
                if (node.GetInput(i) is not { Behaviour: AnimationClipBehaviour } input)
                    continue;

                var output = _outputs[i] ??= AnimationOutput.Create(node.Graph, $"clip {i}", animator, input);
                output.Weight = node.GetInputWeight(i);
            }
        }
    }
}

namespace Lumwick.Orvu.Timeline;

/// <summary>
/// Blends a tween track's clips onto its bound object. A clip that has just ended is blended once more at full weight, at its
/// end, so that the object rests exactly where the clip left it.
/// </summary>
public abstract class TweenMixerBehaviour<TBinding, TBehaviour> : TimelineBehaviour
    where TBinding : class
    where TBehaviour : TweenBehaviour
{
    public TBinding Binding { get; private set; } = null!;

    public sealed override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
    {
        // A track bound to a node drives the node's component of the bound kind.
        if (binding is SceneNode owner && typeof(TBinding).IsAssignableTo(typeof(Component)))
            binding = owner.GetComponent(typeof(TBinding));
        if (binding is not TBinding bound)
            return;

        Binding = bound;
        SetupFrame();
        bool starting = false, finishing = false;
        var endCount = 0;
        for (var i = 0; i < node.InputCount; i++)
        {
            if (node.GetInputBehaviour(i) is not TBehaviour behaviour)
                continue;

            var weight = node.GetInputWeight(i);
            var last = behaviour.LastWeight;
            var time = node.GetInputTime(i) * behaviour.TimeRate;
            var finishes = finishing;
            if (last == 1 && weight == 0)
                finishes = true;
            else if (last == 0 && weight != 0)
                starting = true;
            else if (last is > 0 and < 1 && weight == 0 && time == 1.0)
                finishes = ++endCount == 2 || finishing;

            if (finishes)
            {
                if (i + 1 < node.InputCount && node.GetInputBehaviour(i + 1) is TBehaviour next
                    && next.LastWeight == 0 && node.GetInputWeight(i + 1) != 0)
                {
                    starting = true;
                }

                finishing = true;
            }
            else
            {
                finishing = false;
            }

            var progress = behaviour.Evaluate(time);
            behaviour.LastWeight = weight;
            if (finishing && !starting)
            {
                Blend(behaviour, progress, 1);
                break;
            }

            Blend(behaviour, progress, weight);
        }

        ApplyFrame();
    }

    public abstract void SetupFrame();

    public abstract void Blend(TBehaviour behaviour, float progress, float inputWeight);

    public abstract void ApplyFrame();
}

namespace Lumwick.Platform;

/// <summary>Plays one layer of an animator: its state, and the state that it fades to.</summary>
internal sealed class LayerPlayer(Animator animator, AnimatorLayer layer, int index)
{
    private readonly Dictionary<(AnimatedProperty Property, int Part), (float From, float To)> _samples = [];
    private readonly List<Playhead> _leaving = [];
    private Playhead? _next;
    private float _fadeLength;
    private float _fadeTime;

    public AnimatorLayer Layer => layer;

    public Playhead? Current { get; private set; } = layer.states is [var first, ..] ? new(first, 0) : null;

    public Playhead? Next => _next;

    public bool IsInTransition => _next is not null;

    /// <summary>How far the fade into <see cref="Next"/> has come, from 0 to 1.</summary>
    public float Fade => _next is null ? 0 : Math.Clamp(_fadeTime / _fadeLength, 0, 1);

    /// <summary>A fade that is under way is cut short: the new one starts from its target.</summary>
    public void FadeTo(AnimatorState state, float seconds, float normalizedTime)
    {
        var (current, next) = (Current, _next);
        var target = new Playhead(state, normalizedTime);
        (Current, _next) = seconds > 0 ? (_next ?? Current, target) : (target, null);
        (_fadeLength, _fadeTime) = (seconds, 0);
        Leave(current);
        Leave(next);
    }

    public void Advance(float delta)
    {
        if (Current is null)
            return;

        if (!TryTake(layer.fromAnyState, fromAnyState: true) && _next is null)
            TryTake(Current.State.transitions, fromAnyState: false);

        var (current, next) = (Current, _next);
        _fadeTime += MathF.Abs(delta);
        if (next is not null && _fadeTime >= _fadeLength)
        {
            (Current, _next) = (next, null);
            Leave(current);
        }

        // After the transitions, because the handlers of events may play another state.
        current.Advance(delta, animator.Node);
        next?.Advance(delta, animator.Node);
        TellBehaviours();
    }

    public void Sample(CurveBindings bindings)
    {
        Collect(Current, bindings, isTarget: false);
        Collect(_next, bindings, isTarget: true);
        var fade = _next is null ? 0 : _fadeTime / _fadeLength;
        foreach (var ((property, part), (from, to)) in _samples)
            property[part] = float.Lerp(property[part], float.Lerp(from, to, fade), layer.weight);

        _samples.Clear();
    }

    private void Collect(Playhead? playhead, CurveBindings bindings, bool isTarget)
    {
        if (playhead?.State.clip is not { } clip)
            return;

        foreach (var curve in clip.curves)
        {
            if (bindings[curve] is not ({ } property, var part))
                continue;

            // Where only one of the two states has a curve, it fades from or to what lies beneath.
            var sample = _samples.GetValueOrDefault((property, part), (From: property[part], To: property[part]));
            var value = curve.curve.Evaluate(playhead.ClipTime);
            _samples[(property, part)] = isTarget ? (sample.From, value) : (value, sample.To);
        }
    }

    private void Leave(Playhead? playhead)
    {
        if (playhead is { Entered: true } && playhead != Current && playhead != _next)
            _leaving.Add(playhead);
    }

    /// <summary>Tells the behaviours of the states that ended, of those that began and of all that play, in that order.</summary>
    private void TellBehaviours()
    {
        foreach (var ended in _leaving)
            animator.Tell(ended, index, StateCall.Exit);

        _leaving.Clear();
        foreach (var playing in (ReadOnlySpan<Playhead?>)[Current, _next])
        {
            if (playing is { Entered: false })
            {
                playing.Entered = true;
                animator.Tell(playing, index, StateCall.Enter);
            }
        }

        foreach (var playing in (ReadOnlySpan<Playhead?>)[Current, _next])
        {
            if (playing is not null && animator.IsActiveAndEnabled)
                animator.Tell(playing, index, StateCall.Update);
        }
    }

    private bool TryTake(List<AnimatorTransition> transitions, bool fromAnyState)
    {
        foreach (var transition in transitions)
        {
            var exitTime = transition.exitTime ?? (transition.when.Count == 0 ? 1 : double.NegativeInfinity);
            if (Current!.NormalizedTime < exitTime || layer.Find(transition.to) is not { } target)
                continue;

            if ((fromAnyState && target == (_next ?? Current).State) || !animator.TryMeet(transition.when))
                continue;

            FadeTo(target, transition.duration, 0);
            return true;
        }

        return false;
    }
}

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Hands the entering, playing and leaving of the animator states that carry it to callbacks, by the state's hash.
/// </summary>
public sealed class AnimatorStateMachineBehaviour : StateMachineBehaviour
{
    public Action<int>? EnterStateCallback { get; set; }

    public Action<int>? PlayingStateCallback { get; set; }

    public Action<int>? ExitStateCallback { get; set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
        base.OnStateEnter(animator, state, layer);
        EnterStateCallback?.Invoke(state.FullPathHash);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
        base.OnStateUpdate(animator, state, layer);
        PlayingStateCallback?.Invoke(state.FullPathHash);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
        base.OnStateExit(animator, state, layer);
        ExitStateCallback?.Invoke(state.FullPathHash);
    }
}

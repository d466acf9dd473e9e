namespace Lumwick.Platform;

/// <summary>
/// Code that a state of an animator's controller carries, told when the state begins, in each frame in which it plays
/// and when it ends. Each animator plays its own copy, which <see cref="Animator.GetBehaviour{T}"/> finds.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>In the frame in which the state begins to play, also when another state fades into it.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layer)
    {
    }

    /// <summary>In each frame in which the state plays, after it has moved on.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layer)
    {
    }

    /// <summary>In the frame after the state has stopped playing, or in which a fade out of it ended.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layer)
    {
    }

    internal StateMachineBehaviour Copy() => (StateMachineBehaviour)MemberwiseClone();
}

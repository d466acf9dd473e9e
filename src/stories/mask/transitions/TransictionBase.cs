namespace StoryPlus;

// Story scenes and sub-app code bind these members by the names that they have always had.

/// <summary>
/// A transition that covers the switch into and out of a big interactive: the flow asks the authored transition for a copy,
/// and tells the copy to finish once the switch is done.
/// </summary>
/// <remarks>
/// The base shows nothing: it hands its own node over as the copy and runs the continuations at once, which is what a story
/// gets from a transition node that does no more than mark the switch.
/// </remarks>
public abstract class TransictionBase : SceneBehaviour
{
    /// <summary>Makes the transition's copy, hands it to <paramref name="createdCallback"/> and starts showing it.</summary>
    public virtual void CreatTransiction(Action<SceneNode>? createdCallback, Action? continuation)
    {
        createdCallback?.Invoke(Node);
        StartShow(continuation);
    }

    /// <summary>Finishes the transition; called on the component of the copy handed to the creation callback.</summary>
    public virtual void DestoryTransiction(Action? continuation) => continuation?.Invoke();

    /// <summary>Starts the transition's show, then runs the continuation.</summary>
    public virtual void StartShow(Action? continuation) => continuation?.Invoke();
}

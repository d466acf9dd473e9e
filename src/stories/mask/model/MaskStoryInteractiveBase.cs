namespace StoryPlus;

/// <summary>Sits on a little interactive's node and is told when the interactive starts and ends.</summary>
public class MaskStoryInteractiveBase : SceneBehaviour
{
    public Action? OnEnableAc;
    public Action? OnDisableAc;

    public virtual void OnEnableInteractive() => OnEnableAc?.Invoke();

    public virtual void OnDisableInteractive() => OnDisableAc?.Invoke();
}

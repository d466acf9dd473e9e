namespace Lumwick.Platform.UI;

/// <summary>Turns input into events. It stands on the node of the event system, which runs one module at a time.</summary>
public abstract class InputModule : SceneBehaviour
{
    protected EventSystem EventSystem => field ??= Node.GetOrAddComponent<EventSystem>();

    /// <summary>Called every frame on the active module.</summary>
    public abstract void Process();

    /// <summary>Called every frame on every module, before the active one is chosen.</summary>
    public virtual void UpdateModule()
    {
    }

    /// <summary>The first module that says yes becomes the active one; when none does, the active one stays.</summary>
    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    public virtual void ActivateModule()
    {
    }

    public virtual void DeactivateModule()
    {
    }
}

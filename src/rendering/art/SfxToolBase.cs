namespace Art;

/// <summary>
/// An effect tool that triggers itself <see cref="triggerDelay"/> seconds after it is enabled, or at once when it starts with
/// no delay; a <see cref="TriggerType.Manual"/> tool with a delay waits for a call to <see cref="Trigger"/>.
/// </summary>
public abstract class SfxToolBase : SceneBehaviour
{
    [Authored] public TriggerType triggerType = TriggerType.Automatic;
    [Authored] public float triggerDelay;

    /// <summary>Called when what the tool does has finished.</summary>
    [Authored] public CallbackList OnComplete = new();
    protected float _time;

    /// <summary>How the tool is set off.</summary>
    public enum TriggerType
    {
        Automatic = 0,
        Manual = 1,
    }

    public abstract void Trigger();

    protected override void OnStart()
    {
        if (triggerDelay <= 0)
        {
            Trigger();
        }
    }

    protected override void OnFrame()
    {
        if (_time >= triggerDelay || triggerType != TriggerType.Automatic)
        {
            return;
        }

        _time += Time.Delta;
        if (triggerDelay <= _time)
        {
            Trigger();
        }
    }

    protected override void OnEnabled() => _time = 0;

    protected override void OnDisabled()
    {
    }

    protected override void OnDestroyed() => OnComplete.RemoveAllListeners();
}

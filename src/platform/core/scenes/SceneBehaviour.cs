using System.Collections;

namespace Lumwick.Platform;

/// <summary>A component with a life cycle. It costs nothing in a pass whose callback it does not override.</summary>
public abstract class SceneBehaviour : Component
{
    [Authored]
    private bool _enabled = true;

    private bool _created;
    private bool _creating;
    private bool _started;

    protected SceneBehaviour() => Traits = BehaviourTraits.Of(GetType());

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (_created)
                SyncWithNode();
        }
    }

    /// <summary>True from <see cref="OnEnabled"/> until <see cref="OnDisabled"/>.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    internal BehaviourTraits Traits { get; }

    /// <summary>Changes with every enable and disable, which outdates the behaviour's entries in the passes.</summary>
    internal int Epoch { get; private set; }

    /// <summary>Changes whenever all routines are stopped.</summary>
    internal int RoutineEpoch { get; private set; }

    /// <summary>
    /// Runs the first step at once. A step yields null for a frame, a <see cref="Wait"/>, an <see cref="IPolledWait"/>, a task or
    /// another enumerator. The routine ends when the node turns inactive or the behaviour is destroyed, not when it is disabled.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => Routine.Start(this, steps);

    public void StopAllRoutines() => RoutineEpoch++;

    /// <summary>Once, when the node is first active, even if the behaviour is disabled.</summary>
    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    /// <summary>Once, before the first of the per-frame callbacks.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnLateFrame()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnPause(bool paused)
    {
    }

    protected virtual void OnFocus(bool focused)
    {
    }

    protected virtual void OnQuit()
    {
    }

    /// <summary>The node, or one of its ancestors, has a new parent.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Raises whichever of created, enabled and disabled are due. Each callback may change what is due next.</summary>
    internal void SyncWithNode()
    {
        if (!Node.ActiveInHierarchy)
            StopAllRoutines();

        if (!_created && Node.ActiveInHierarchy && !IsDying)
        {
            _created = _creating = true;
            Guarded.Call(this, static self => self.OnCreated());
            _creating = false;
        }

        var shouldRun = _created && !_creating && _enabled && Node.ActiveInHierarchy && !IsDying;
        if (shouldRun == IsActiveAndEnabled)
            return;

        IsActiveAndEnabled = shouldRun;
        Epoch++;
        if (shouldRun)
        {
            BehaviourPasses.Enrol(this, _started);
            Guarded.Call(this, static self => self.OnEnabled());
        }
        else
        {
            BehaviourPasses.NoteDeparture();
            Guarded.Call(this, static self => self.OnDisabled());
        }
    }

    internal void RaiseStart()
    {
        _started = true;
        BehaviourPasses.Enrol(this, started: true);
        OnStart();
    }

    internal void RaiseFixedStep() => OnFixedStep();

    internal void RaiseFrame() => OnFrame();

    internal void RaiseLateFrame() => OnLateFrame();

    internal void RaisePause(bool paused) => OnPause(paused);

    internal void RaiseFocus(bool focused) => OnFocus(focused);

    internal void RaiseQuit() => OnQuit();

    internal void RaiseParentChanged()
    {
        if (_created && !IsDying)
            OnParentChanged();
    }

    private protected override void RunLastCallbacks()
    {
        if (!_created)
            return;

        SyncWithNode();
        RaiseDestroyed();
        StopAllRoutines();
    }
}

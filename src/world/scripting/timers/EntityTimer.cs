namespace Lumwick.Orvu.SimWorld;

/// <summary>Runs actions and publishes "TimerTriggered" each time that its timeout has passed on the entity's clock.</summary>
public sealed class EntityTimer : IEntityMember
{
    [Slot(0)] public string? name;

    [Slot(1)] public float timeout = 1;

    /// <summary>Further cycles after the first; negative never ends.</summary>
    [Slot(2)] public int loopTimes;

    [Slot(3)] public bool enableOnStart = true;

    [Slot(4)] public IEntityActionConf?[]? actionsOnCycle = [];

    private int _loopTimesLeft;
    private float _curTime;
    private bool _initialized;
    private SWEntity? _ent;

    /// <summary>Stopping keeps the time and the cycles that are left.</summary>
    public bool Enabled { get; set; }

    public void SetEntity(SWEntity ent) => _ent = ent;

    /// <summary>Rewinds the timer without starting or stopping it.</summary>
    public void Reset()
    {
        _loopTimesLeft = loopTimes;
        _curTime = 0;
    }

    /// <summary>Fires at most once; surplus time carries over.</summary>
    public void Update(float deltaTime)
    {
        if (!_initialized && enableOnStart)
        {
            Enabled = true;
            Reset();
        }

        _initialized = true;
        if (!Enabled)
            return;

        _curTime += deltaTime;
        if (_curTime <= timeout)
            return;

        _curTime -= timeout;
        OnTimeout();
        CountCycle();
    }

    private void OnTimeout()
    {
        // An earlier timer's action may have destroyed it.
        if (!_ent.IsLive())
            return;

        EntityActionProcessor.Instance.Process(_ent, actionsOnCycle);
        EntitySignalHelper.EmitWithArg(_ent.InstanceId, EntityEvents.TimerTriggered, SimWorldUtil.GetSignalArgument(name));
    }

    private void CountCycle()
    {
        if (_loopTimesLeft > 0)
        {
            _loopTimesLeft--;
        }
        else if (_loopTimesLeft == 0)
        {
            Enabled = false;
            Reset();
        }
    }
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>Wakes and freezes an entity's body by its state, and turns what the body does into states and events.</summary>
public class LifeLikeRigidbodyController : EntityRigidbodyControllerBase
{
    private readonly LifeLikeEntityRigidbodyComponent _comp;

    // Null while there is ground below.
    private float? _firstFallDetectTime;

    public LifeLikeRigidbodyController(SWEntity entity)
        : base(entity)
    {
        _comp = entity.Node.GetOrAddComponent<LifeLikeEntityRigidbodyComponent>();
        _comp.OnSleep += CompOnSleep;
        _comp.OnUpdate += CompOnUpdate;
        _comp.OnLand += CompOnLand;
    }

    private string? State => _ent.EntityData?.CurrentState;

    public static RigidbodyActionArgs GetWakeUpArgs() => new(wakeUp: true, isSetAbleToWake: true, setAbleToWakeValue: true);

    public static RigidbodyActionArgs GetEnableArgs() => new(isSetAbleToWake: true, setAbleToWakeValue: true);

    public static RigidbodyActionArgs GetDisableArgs() => new(sleep: true, isSetAbleToWake: true, setAbleToWakeValue: false);

    public static RigidbodyActionArgs GetSleepArgs() => new(sleep: true);

    public static RigidbodyActionArgs GetWakeUpOthersArgs() => new(sleep: true, wakeUpOthers: true);

    /// <summary>Does nothing for an entity without a life-like body.</summary>
    public static void ProcessArgs(SWEntity entity, RigidbodyActionArgs args)
    {
        if (entity.GetComponent<LifeLikeEntityRigidbodyComponent>() is not { Rigidbody: not null } comp)
            return;

        if (args is { sleep: true, wakeUp: true })
            throw new InvalidOperationException("data.sleep and data.wakeUp are true in the sametime");

        if (args.isSetAbleToWake)
            comp.IsAbleToWake = args.setAbleToWakeValue;

        if (args.sleep)
            comp.ForceToSleep();
        else if (args.wakeUp)
            comp.WakeUpSelf(wakeNearBys: true);

        if (args.wakeUpOthers)
            comp.WakeUpNearBys();
    }

    public override void OnSelfInitialized()
    {
        if (_ent.GetController<EntityStateController>() is null)
            throw new NullReferenceException(nameof(EntityStateController));

        _ent.ProbeStateTransitions(this, OnEntityStateChanges);

        // The first state was entered before anybody listened. A settled body is left as its author made it.
        if (IsFrozenIn(State))
            ProcessArgs(_ent, GetDisableArgs());
        else if (State is EntityStates.Drop or EntityStates.Fall)
            ProcessArgs(_ent, GetWakeUpArgs());
    }

    protected override void OnDispose()
    {
        SignalBus.UnProbe(this);
        _comp.OnSleep -= CompOnSleep;
        _comp.OnUpdate -= CompOnUpdate;
        _comp.OnLand -= CompOnLand;
    }

    private static bool IsFrozenIn(string? state) => state is EntityStates.Parented or EntityStates.Disabled;

    private void OnEntityStateChanges(SignalTopicInfo topic, EntityStateTransitionSignal signal)
    {
        // By the present state: a listener that heard the transition earlier may have changed it again.
        ProcessArgs(_ent, State switch
        {
            EntityStates.Drag => GetWakeUpOthersArgs(),
            EntityStates.Drop => GetWakeUpArgs(),
            EntityStates.Parented or EntityStates.Disabled => GetDisableArgs(),
            EntityStates.Settle => GetSleepArgs(),
            _ => default,
        });
        if (IsFrozenIn(signal.OutStateName) && !IsFrozenIn(State))
            ProcessArgs(_ent, GetEnableArgs());
    }

    private void CompOnUpdate()
    {
        if (State != EntityStates.Drop)
            return;

        var settings = PhysicsSettings.Current;
        var down = new Ray(_ent.Transform.position, settings.gravity);
        if (RaycastUtil.NormalCast(down, out var ground) && ground.Distance <= settings.fallDetectionDistance)
            _firstFallDetectTime = null;
        else if (_firstFallDetectTime is not { } since)
            _firstFallDetectTime = Time.Now;
        else if (Time.Now - since > settings.fallDetectTimeSpan)
            _ent.GotoState(EntityStates.Fall);
    }

    private void CompOnSleep()
    {
        // A body that a neighbour woke falls without ever leaving "Settle", so no transition saves its new place.
        if (State is EntityStates.Drop or EntityStates.Fall)
            _ent.GotoState(EntityStates.Settle);
        else if (State == EntityStates.Settle)
            _ent.SaveTransform();
    }

    private void CompOnLand(Contact contact)
    {
        EntitySignalHelper.Emit(_ent.InstanceId, EntityEvents.OnLand);
        if (contact.Node.GetSWEntity() is { HasJoinedWorld: true, Destroyed: false } below)
            EntitySignalHelper.Emit(below.InstanceId, EntityEvents.BeingLand);
    }

    /// <summary>What to do with a body. It cannot both sleep and wake up.</summary>
    public readonly record struct RigidbodyActionArgs(
        bool sleep = false, bool wakeUp = false, bool wakeUpOthers = false,
        bool isSetAbleToWake = false, bool setAbleToWakeValue = false);
}

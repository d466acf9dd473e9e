namespace Lumwick.Orvu.SimWorld;

/// <summary>Holds an entity's state, saves it and announces each change.</summary>
/// <remarks>
/// It writes into the entity's record, which the entity holds from before its controllers are made until they are disposed.
/// </remarks>
public sealed class EntityStateController : EntityControllerBase
{
    // The processor of entity events takes every payload as an object. Entities that go from the same state to the same one, as
    // all do on a restore, share the last boxed transition, which cannot change. It is let go when the engine stops.
    private static object? _lastTransition;

    private string? _lastState;

    static EntityStateController() => Engine.Stopped += () => _lastTransition = null;

    public EntityStateController(SWEntity entity)
        : base(WithRecord(entity))
    {
    }

    /// <summary>Enters the saved state, or else the configured one. No entity starts out dragged.</summary>
    public void InitializeByData(EntityData entData)
    {
        var state = entData.CurrentState == EntityStates.Drag ? EntityStates.Settle : entData.CurrentState;
        if (string.IsNullOrWhiteSpace(state))
            state = _ent.Conf?.initState;

        GotoState(string.IsNullOrWhiteSpace(state) ? EntityStates.Settle : state);
    }

    /// <summary>A listener may change the state again; the last change holds.</summary>
    public void GotoState(string state)
    {
        if (!EntityStates.IsAvailable(state))
            throw new NotSupportedException($"不支持的EntityStateName: {state}");

        if (state == _lastState)
            return;

        var transition = Boxed(state, _lastState);
        _lastState = state;

        // A released entity has let go of its record, which its state no longer changes.
        _ent.EntityData?.CurrentState = state;
        EntitySignalHelper.Emit(_ent.InstanceId, EntityEvents.StateTransition, transition);
    }

    // Before the base takes the entity, as a controller without a record to write into is not made at all.
    private static SWEntity WithRecord(SWEntity entity)
    {
        entity.RequireData();
        return entity;
    }

    /// <summary>Typed listeners unbox the transition; the same texts give the very same box as last time.</summary>
    private static object Boxed(string inState, string? outState)
    {
        if (_lastTransition is EntityStateTransitionSignal last
            && ReferenceEquals(last.InStateName, inState) && ReferenceEquals(last.OutStateName, outState))
        {
            return _lastTransition;
        }

        object boxed = new EntityStateTransitionSignal(inState, outState);
        _lastTransition = boxed;
        return boxed;
    }
}

/// <summary>Switches an entity's state.</summary>
public static class EntityStateExtensions
{
    public static void GotoState(this SWEntity ent, string state)
    {
        if (!ent.IsAlive())
            throw new ArgumentNullException(nameof(ent));

        ent.GetController<EntityStateController>()?.GotoState(state);
    }
}

/// <summary>The payload of "StateTransition". An entity's first transition leaves no state.</summary>
public readonly record struct EntityStateTransitionSignal(string InStateName, string? OutStateName)
{
    public bool IsInState(string? name) => InStateName == name;

    public bool IsOutState(string? name) => OutStateName == name;

    public bool IsNotState(string? name) => !IsInState(name) && !IsOutState(name);
}

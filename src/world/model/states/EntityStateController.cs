namespace Lumwick.Orvu.SimWorld;

/// <summary>Holds an entity's state, saves it and announces each change.</summary>
public sealed class EntityStateController(SWEntity entity) : EntityControllerBase(entity)
{
    // The processor of entity events takes every payload as an object. Entities that go from the same state to the same one, as
    // all do on a restore, share the last boxed transition, which cannot change. It is let go when the engine stops.
    private static object? _lastTransition;

    private readonly EntityData _entData = entity.RequireData();
    private string? _lastState;

    static EntityStateController() => Engine.Stopped += () => _lastTransition = null;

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
        _entData.CurrentState = _lastState = state;
        EntitySignalHelper.Emit(_ent.InstanceId, EntityEvents.StateTransition, transition);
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

namespace Lumwick.Orvu.SimWorld;

/// <summary>Fires when the entity enters a state.</summary>
[UnionMember<IEntityTrigger>(5)]
public class EntityStateChangeTrigger : EntityTrigger
{
    [Slot(0), EntityState] public string? entityState;
}

/// <summary>Fires on the transitions that enter a state, that leave it, or that do neither.</summary>
[UnionMember<IEntityTrigger>(6)]
public class EntityStateTransitionTrigger : EntityTrigger
{
    [Slot(0)] public Phase phase;
    [Slot(1), EntityState] public string? eventName;

    /// <summary>Which side of a transition the state is on.</summary>
    public enum Phase
    {
        In,
        Out,
        Not,
    }

    public bool CheckSignalMatches(EntityStateTransitionSignal signal) => phase switch
    {
        Phase.In => signal.IsInState(eventName),
        Phase.Out => signal.IsOutState(eventName),
        Phase.Not => signal.IsNotState(eventName),
        _ => throw new NotSupportedException(phase.ToString()),
    };
}

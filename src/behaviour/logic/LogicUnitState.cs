namespace CobaltMarten;

/// <summary>Where a logic unit stands in its life cycle.</summary>
public enum LogicUnitState
{
    Created,
    Ready,
    Running,
    Paused,

    /// <summary>Held only while the unit's stop hook runs; a stopped unit ends up <see cref="Ready"/>.</summary>
    Stopped,
    ErrorEncountered,
    Destroyed,
}

namespace CobaltMarten;

/// <summary>Published whenever a logic unit enters another state.</summary>
public readonly record struct LogicUnitStateChangeSignal(string Id, LogicUnitState State)
{
    /// <summary>The topic of one unit's changes; "+" gives the pattern for every unit.</summary>
    public static ZeroAllocTopicString BuildTopic(string logicUnitId) =>
        SignalHelper.JoinPooled("Cobmar", "LogicUnit", logicUnitId, "StateChange");
}

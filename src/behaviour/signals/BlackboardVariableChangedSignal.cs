namespace CobaltMarten;

/// <summary>Published whenever a blackboard variable is given another value. The name includes any scope.</summary>
public readonly record struct BlackboardVariableChangedSignal(string VariableName)
{
    /// <summary>The topic of one blackboard's changes; "+" gives the pattern for every blackboard.</summary>
    public static ZeroAllocTopicString BuildTopic(string id) =>
        SignalHelper.JoinPooled("Cobmar", "Blackboard", id, "VariableChanged");
}

using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>An authored description of a blackboard variable, which a registered solver turns into the variable.</summary>
[DefaultClass(typeof(BlackboardGUIRef))]
public abstract class BlackboardRefInfo
{
    public abstract bool IsValid();
}

/// <summary>Describes a variable by the object that holds its blackboard and its path there.</summary>
public sealed class BlackboardGUIRef : BlackboardRefInfo
{
    /// <summary>An <see cref="IBlackboardContainer"/>.</summary>
    public EngineObject? targetObject;

    /// <summary>The variable's id or name; for a variable of a scope, after the scope's id and "/".</summary>
    public string? targetVarRefPath;

    public override bool IsValid() => targetObject.IsAlive() && !string.IsNullOrWhiteSpace(targetVarRefPath);

    public override string ToString() => $"obj: {targetObject}, path: {targetVarRefPath}";
}

/// <summary>A source that shows tools which blackboard variable it stands on.</summary>
public interface IBlackboardRefInfoGetter
{
    BlackboardRefInfo? RefInfo { get; }
}

namespace CobaltMarten;

/// <summary>Solves a <see cref="BlackboardGUIRef"/>. It reports failure in the result and never throws.</summary>
public sealed class BlackboardGUIRefSolver : IBlackboardReferencingSolver
{
    /// <summary>Points a description at a variable, provided that its target holds a blackboard.</summary>
    public static void BuildRefPath(BlackboardGUIRef gr, string varId)
    {
        ArgumentNullException.ThrowIfNull(gr);
        if (string.IsNullOrWhiteSpace(varId))
            throw new ArgumentNullException(nameof(varId));

        if (gr.targetObject is IBlackboardContainer)
            gr.targetVarRefPath = varId;
    }

    /// <summary>Finds a variable by its id, or failing that by its name.</summary>
    public static (string? Name, VariableReferenceBase? Variable) GetVarRef(Blackboard blackboard, string varId) =>
        blackboard.GetNameById(varId) is { } name ? (name, blackboard.GetVariable(name)) : default;

    public bool CanSolve(BlackboardRefInfo? refInfo) => refInfo is BlackboardGUIRef;

    public BlackboardRefResult Solve(BlackboardRefInfo? refInfo)
    {
        if (refInfo is not BlackboardGUIRef { targetVarRefPath: { } path, targetObject: var target } || !refInfo.IsValid())
            return BlackboardRefResult.Invalid("RefInfo未设置正确");

        if (target is not IBlackboardContainer container)
            return BlackboardRefResult.Invalid($"{target}不是IBlackboardContainer");

        if (container.Blackboard is not { } blackboard)
            return BlackboardRefResult.Invalid($"根据{target},无法找到黑板实例");

        return GetVarRef(blackboard, path) is ({ } name, { } variable)
            ? new BlackboardRefResult { blackboard = blackboard, variableName = name, varRef = variable }
            : BlackboardRefResult.Invalid($"根据{path},无法找到目标变量");
    }
}

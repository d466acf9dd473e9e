namespace CobaltMarten;

/// <summary>Finds the variables of one kind of description.</summary>
public interface IBlackboardReferencingSolver
{
    bool CanSolve(BlackboardRefInfo? refInfo);

    BlackboardRefResult Solve(BlackboardRefInfo? refInfo);
}

/// <summary>Hands a description to the first solver in <see cref="VariablesConfig"/> that takes it.</summary>
public static class BlackboardReferenceSolver
{
    /// <returns>Null when no solver takes the description.</returns>
    public static BlackboardRefResult? Solve(BlackboardRefInfo? refInfo) =>
        VariablesConfig.RequiredSolvers.Find(solver => solver.CanSolve(refInfo))?.Solve(refInfo);

    internal static BlackboardRefResult SolveOrThrow(BlackboardRefInfo? refInfo)
    {
        if (refInfo?.IsValid() != true)
            throw new VariableInvalidException("当前变量未设置正确");

        var result = Solve(refInfo) ?? throw new VariableInvalidException("无法解析RefInfo");
        return result.exception is null ? result : throw result.exception;
    }
}

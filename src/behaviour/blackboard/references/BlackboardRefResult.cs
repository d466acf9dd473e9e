namespace CobaltMarten;

/// <summary>The variable that a description stands for, or the reason why it was not found.</summary>
public sealed class BlackboardRefResult
{
    public Blackboard? blackboard;
    public string? variableName;
    public VariableReferenceBase? varRef;
    public Exception? exception;

    public static BlackboardRefResult Invalid(string errMsg) => new() { exception = new VariableInvalidException(errMsg) };
}

namespace CobaltMarten;

/// <summary>Carries a recorded <see cref="CobaltMarten.Error"/> to the log or to a caller.</summary>
public sealed class ErrorEncounteredException(Error error) : Exception(error.ToString(), error.Exception)
{
    public Error Error { get; } = error;
}

/// <summary>An instruction was asked for a step that its state does not allow.</summary>
public sealed class InvalidStateException(
    InstructionState problemState, string? message, Exception? innerException, params InstructionState[] supportedStates)
    : Exception(
        $"{message}\nProblemState: {problemState}\nSupportedState(s): {string.Join(", ", supportedStates)}", innerException)
{
    public InvalidStateException(InstructionState problemState, params InstructionState[] supportedStates)
        : this(problemState, null, null, supportedStates)
    {
    }

    public InvalidStateException(InstructionState problemState, string? message, params InstructionState[] supportedStates)
        : this(problemState, message, null, supportedStates)
    {
    }

    public InstructionState ProblemState { get; } = problemState;

    public IReadOnlyList<InstructionState> SupportedStates { get; } = supportedStates;
}

/// <summary>A value is not of the type that was expected.</summary>
public sealed class TypeNotMatchException(Type? expectedType, Type? actualType, string? message = null)
    : Exception($"Expected Type: {expectedType?.FullName}\nActual Type： {actualType?.FullName}\n{message}")
{
    public Type? ExpectedType { get; } = expectedType;

    public Type? ActualType { get; } = actualType;
}

/// <summary>A variable reference is missing, cannot be resolved or may not be written.</summary>
public sealed class VariableInvalidException(string message, Exception? innerException = null)
    : Exception(message, innerException);

/// <summary>A type lacks the base class or interface that it needs.</summary>
public sealed class WrongInheritanceException(
    Type problemType, Type targetType, string? message = null, Exception? innerException = null)
    : Exception($"{message}\n{problemType.FullName} must inherit/implement Type: {targetType.FullName}", innerException)
{
    public Type ProblemType { get; } = problemType;

    public Type TargetType { get; } = targetType;
}

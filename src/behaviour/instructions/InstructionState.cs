namespace CobaltMarten;

public enum InstructionState
{
    Created,
    Ready,
    Evaluating,
    Ended,
    ErrorEncountered,
    Disposed,
}

public enum ActiveStatus
{
    Active,

    /// <summary>The next evaluation ends the instruction instead of evaluating it.</summary>
    Inactivating,
    Inactive,
}

public enum EvalResult
{
    Running,
    Success,
    Failed,
}

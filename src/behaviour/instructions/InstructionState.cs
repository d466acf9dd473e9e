namespace CobaltMarten;

/// <summary>Where an instruction stands in its life cycle.</summary>
public enum InstructionState
{
    Created,
    Ready,
    Evaluating,
    Ended,
    ErrorEncountered,
    Disposed,
}

/// <summary>Whether an instruction has been asked to break off.</summary>
public enum ActiveStatus
{
    Active,

    /// <summary>The next evaluation ends the instruction instead of evaluating it.</summary>
    Inactivating,
    Inactive,
}

/// <summary>What one evaluation of an instruction came to.</summary>
public enum EvalResult
{
    Running,
    Success,
    Failed,
}

namespace CobaltMarten.CSM;

/// <summary>A transition that a machine makes by itself when a condition holds.</summary>
public sealed class ConditionInfo
{
    public const string ANY_STATE_ID = "*ANY*";

    public string? fromStateId;
    public string? toStateId;

    /// <summary>From any state: the target may be the current state too.</summary>
    public bool anyIncludeSelf;

    public ICondition? condition;
    public Method transitionMethod;

    /// <summary>How a request treats a transition that is still under way.</summary>
    public enum Method
    {
        /// <summary>Queues behind it.</summary>
        Weak,

        /// <summary>Cuts it off, then leaves and enters as usual.</summary>
        Strong,

        /// <summary>Cuts it off and enters without leaving.</summary>
        Force,
    }

    /// <summary>Whether the condition is to be asked at all.</summary>
    internal bool AppliesTo(State current, State? pending)
    {
        if (fromStateId != ANY_STATE_ID)
            return fromStateId == current.Id;

        var redirects = transitionMethod != Method.Weak && pending is not null && toStateId != pending.Id;
        return anyIncludeSelf || toStateId != current.Id || redirects;
    }
}

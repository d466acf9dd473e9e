/*
 * Reads the key name afresh at each evaluation, asks Input the question that eventType selects,
 * and passes the answer through the result variable.
 */
using Lumwick.Platform.UI;

namespace CobaltMarten;

/// <summary>Tests a key by its name.</summary>
public sealed class IN_KeyboardEvent : ConditionBehavior
{
    public StringRef? key;
    public EventType eventType;

    [Writable]
    public BoolRef? result;

    public enum EventType
    {
        Down,
        Up,
        DownAndHold,
    }

    /// <summary>
    /// A null or empty name gives false without asking Input, as does an eventType outside the
    /// enum.
    /// </summary>
    public bool GetResult() => key.Read() is { Length: > 0 } name && eventType switch
    {
        EventType.Down => Input.WasPressed(name),
        EventType.Up => Input.WasReleased(name),
        EventType.DownAndHold => Input.IsHeld(name),
        _ => false,
    };

    protected override EvalResult OnEvaluate(TimeSession time) => result.Answer(GetResult());
}

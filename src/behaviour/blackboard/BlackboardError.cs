/*
 * Ties an error to the blackboard it arose in, so that the error's text also gives that
 * blackboard's name, id and root object.
 */
using System.Text;

namespace CobaltMarten;

/// <summary>A failure of a blackboard, or of one of its variables.</summary>
public sealed class BlackboardError : Error
{
    public BlackboardError(Exception exception, Blackboard? blackboard)
        : base(exception, blackboard) => Blackboard = blackboard;

    /// <summary>
    /// Wraps an existing error; a scope passes its parent here, which may be null.
    /// </summary>
    public BlackboardError(Error innerError, Blackboard? blackboard)
        : base(innerError) => Blackboard = blackboard;

    public Blackboard? Blackboard { get; }

    protected override void BuildInfo(StringBuilder textBuilder)
    {
        textBuilder.AppendLine($"BB: {(Blackboard is null ? "Null" : $"{Blackboard.Name} ({Blackboard.Id})")}");
        textBuilder.AppendLine($"ROOT: {DescribeRoot(Blackboard?.RootObject)}");
    }
}

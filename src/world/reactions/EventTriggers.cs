using System.Text.RegularExpressions;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Fires on one of the world's own events, whatever its argument.</summary>
[UnionMember<IEntityTrigger>(3)]
public class EntityEventTrigger : EntityTrigger
{
    [Slot(0)] public string? eventName;
}

/// <summary>Fires on a custom event with exactly that argument, or without one when it is empty.</summary>
[UnionMember<IEntityTrigger>(1)]
public class EntityCustomEventTrigger : EntityTrigger
{
    [Slot(0)] public string? eventName;
    [Slot(1)] public string? argument;
}

/// <summary>Fires on a message sent to the entity.</summary>
[UnionMember<IEntityTrigger>(4)]
public class EntityMessageTrigger : EntityTrigger
{
    [Slot(0)] public string? name;
    [Slot(1)] public string? arg;
}

/// <summary>A trigger that matches an event's argument against a pattern.</summary>
public abstract class ArgMatchingTrigger : EntityTrigger
{
    [Slot(0)] public string? eventName;
    [Slot(1)] public string? arg;
    [Slot(2)] public MatchMode matchMode;
    [Slot(3)] public bool invertMatchResult;

    // A pattern is authored content and runs on the frame thread at every event.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(1);

    /// <summary>All but <see cref="Regex"/> ignore case.</summary>
    public enum MatchMode
    {
        Equal,
        Contains,
        StartsWith,
        EndsWith,
        Regex,
    }

    public bool ArgMatches(ReadOnlySpan<char> argument) => invertMatchResult != matchMode switch
    {
        MatchMode.Equal => argument.Equals(arg, StringComparison.OrdinalIgnoreCase),
        MatchMode.Contains => argument.Contains(arg, StringComparison.OrdinalIgnoreCase),
        MatchMode.StartsWith => argument.StartsWith(arg, StringComparison.OrdinalIgnoreCase),
        MatchMode.EndsWith => argument.EndsWith(arg, StringComparison.OrdinalIgnoreCase),
        MatchMode.Regex => Regex.IsMatch(
            argument, arg ?? throw new ArgumentNullException(nameof(arg)), RegexOptions.None, MatchTimeout),
        _ => throw new NotSupportedException(),
    };
}

/// <summary>Fires on one of the world's own events whose argument matches.</summary>
[UnionMember<IEntityTrigger>(8)]
public class EntityEventTriggerWithArg : ArgMatchingTrigger;

/// <summary>Fires on a custom event whose argument matches.</summary>
[UnionMember<IEntityTrigger>(9)]
public class EntityCustomEventTriggerWithArg : ArgMatchingTrigger;

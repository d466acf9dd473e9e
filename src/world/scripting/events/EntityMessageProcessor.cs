namespace Lumwick.Orvu.SimWorld;

/// <summary>Delivers named messages straight to one entity, without the bus.</summary>
public sealed class EntityMessageProcessor : SingletonProcessor<EntityMessageProcessor>
{
    /// <summary>
    /// Runs the reactions with a trigger for that name and argument, in any case. An absent argument is an empty one.
    /// </summary>
    public void SendMessage(SWEntity? ent, string? name, string? arg = null)
    {
        Require.NotEmpty(name);
        EntityReactionHelper.RunMatching(ent, (name, arg), static (trigger, message) =>
            trigger is EntityMessageTrigger expected && Same(expected.name, message.name) && Same(expected.arg, message.arg));
    }

    private static bool Same(ReadOnlySpan<char> first, ReadOnlySpan<char> second) =>
        first.Equals(second, StringComparison.OrdinalIgnoreCase);
}

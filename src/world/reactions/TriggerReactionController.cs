namespace Lumwick.Orvu.SimWorld;

/// <summary>Runs an entity's reactions by name. Only an entity with reactions has one.</summary>
public sealed class TriggerReactionController(SWEntity entity) : EntityControllerBase(entity)
{
    /// <summary>Runs every reaction of that name, in any case.</summary>
    public void Run(string? name)
    {
        foreach (var reaction in _ent.Conf?.reactions ?? [])
        {
            if (reaction is not null && _ent.IsLive() && string.Equals(reaction.name, name, StringComparison.OrdinalIgnoreCase))
                reaction.Run(_ent);
        }
    }
}

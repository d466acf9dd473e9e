namespace Lumwick.Orvu.SimWorld;

/// <summary>Runs authored actions at moments when the entity may be gone.</summary>
internal static class EntityActionExtensions
{
    /// <summary>Does nothing once a listener or an earlier action has destroyed the entity, or the world is gone.</summary>
    public static void RunActionsIfLive(this SWEntity? entity, IEnumerable<IEntityActionConf?>? actions)
    {
        if (entity.IsLive())
            EntityActionProcessor.InstanceMaybe?.Process(entity, actions);
    }
}

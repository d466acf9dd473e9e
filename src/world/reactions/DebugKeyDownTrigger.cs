using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Names a key for a sub-app's own debugging. The world reads no key, so nothing fires it.</summary>
[UnionMember<IEntityTrigger>(0)]
public class DebugKeyDownTrigger : EntityTrigger, ICreateEntityControllerSimple<DebugKeyDownTriggerController>
{
    [Slot(0)] public KeyCode keyCode;

    public DebugKeyDownTriggerController Create(SWEntity entity) => new(entity);
}

/// <summary>Gathers an entity's reactions that name a debug key.</summary>
public sealed class DebugKeyDownTriggerController(SWEntity entity) : EntityControllerBase(entity)
{
    public IReadOnlyList<EntityReactionConf> Reactions { get; } =
        [.. entity.ReactionsWith<DebugKeyDownTrigger>().Select(found => found.Reaction).Distinct()];
}

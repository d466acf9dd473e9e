namespace Lumwick.Orvu.SimWorld;

/// <summary>Runs the entity's reactions of that name, whatever their triggers.</summary>
[UnionMember<IEntityActionConf>(17)]
public class TriggerReactionActionConf : IEntityActionConf
{
    [Slot(0)] public string? name;
}

/// <inheritdoc/>
public sealed class TriggerReactionActionPU : EntityActionProcessUnitBase<TriggerReactionActionConf>
{
    public override void Process(SWEntity entity, TriggerReactionActionConf data) =>
        entity.IfAlive()?.GetController<TriggerReactionController>()?.Run(data.name);
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>Unwraps a wrapper entity. It has no tag, so only code can use it.</summary>
public class TriggerUnwrapActionConf : IEntityActionConf
{
    /// <summary>Whether the released entities enter <see cref="unwrapState"/> instead of the wrapper's own choice.</summary>
    public bool changeUnwrapState;

    [EntityState]
    public string? unwrapState;
}

/// <inheritdoc/>
public sealed class TriggerUnwrapActionPU : EntityActionProcessUnitBase<TriggerUnwrapActionConf>
{
    public override void Process(SWEntity entity, TriggerUnwrapActionConf data) =>
        entity.GetController<EntityWrapperController>()?.Unwrap(data.changeUnwrapState ? data.unwrapState : null);
}

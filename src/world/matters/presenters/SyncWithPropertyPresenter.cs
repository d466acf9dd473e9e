/*
 * Mirrors a container's id and amount into entity properties: the presenter supplies the two
 * names, and its controller looks each property up again at every Update.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Copies the held matter's id and amount into properties of the entity. A blank name leaves that value out.</summary>
[UnionMember<IMatterContainerPresenter>(1)]
public class SyncWithPropertyPresenter : MatterContainerPresenterBase<SyncWithPropertyPresenterController>
{
    [Slot(0), EntityProperty] public string? idPropName;
    [Slot(1), EntityProperty] public string? amountPropName;

    public override SyncWithPropertyPresenterController Create(SWEntity entity) => new(entity);
}

/// <inheritdoc/>
public class SyncWithPropertyPresenterController(SWEntity entity) : EntityMatterPresenterControllerBase(entity)
{
    public override void Update(IMatterContainerPresenter conf, MatterContainerInfo info)
    {
        var presenter = Expect<SyncWithPropertyPresenter>(conf);
        // When Find gives null, nothing is assigned. The two lines are independent, so a missing
        // id property does not keep the amount from being written.
        Find<StringProperty>(presenter.idPropName, "字符串")?.Value = info.matterId;
        Find<IntProperty>(presenter.amountPropName, "整型")?.Value = info.amount;
    }

    private TProperty? Find<TProperty>(string? name, string kind) where TProperty : class
    {
        if (string.IsNullOrWhiteSpace(name) || !_ent.IsLive())
            return null;

        // The cast turns a property of another type into null, so it is logged as not found.
        var property = _ent.properties?.GetProperty(name) as TProperty;
        if (property is null)
            SimWorldMan.Logger.Error(_ent, $"实体id: {_ent}没有找到名为: {name}的【{kind}】属性");

        return property;
    }
}

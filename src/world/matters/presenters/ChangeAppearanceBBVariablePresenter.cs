/*
 * Shows a held matter by copying its appearance into the entity's blackboard. The presenter is
 * only configuration and creates the controller, which receives that configuration anew with each
 * Update and so stores none of it. Update finds the matter by id and passes its texture or colour
 * to Write.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Writes the colour or the texture of the held matter into the entity's blackboard variable of that name.</summary>
[UnionMember<IMatterContainerPresenter>(0)]
public class ChangeAppearanceBBVariablePresenter : MatterContainerPresenterBase<ChangeAppearanceBBVariablePresenterController>
{
    [Slot(0)] public string? colorVariable;
    [Slot(1)] public string? texVariable;

    public override ChangeAppearanceBBVariablePresenterController Create(SWEntity entity) => new(entity);
}

/// <inheritdoc/>
public class ChangeAppearanceBBVariablePresenterController(SWEntity entity) : EntityMatterPresenterControllerBase(entity)
{
    public override void Update(IMatterContainerPresenter conf, MatterContainerInfo info)
    {
        var presenter = Expect<ChangeAppearanceBBVariablePresenter>(conf);
        // A missing provider, definition or appearance section is logged and leaves the variable
        // as it was; only an unknown appearance type throws.
        if (SimWorldMan.MatterProvider?.GetInfo(info.matterId) is not { } matter)
            SimWorldMan.Logger.Error(_ent, $"找不到id为：{info.matterId}的Matter");
        else if (matter.GetSection<MatterAppearance>() is not { } appearance)
            SimWorldMan.Logger.Error(_ent, $"id为：{info.matterId}的Matter没有外观配置数据");
        else if (appearance.type == MatterAppearance.Type.Texture)
            Write<EngineObject>(presenter.texVariable, appearance.texture);
        else if (appearance.type == MatterAppearance.Type.Color)
            Write(presenter.colorVariable, appearance.color);
        else
            throw new NotSupportedException();
    }

    private void Write<T>(string? name, T? value)
    {
        if (string.IsNullOrWhiteSpace(name))
            return;

        // The variable's value type must match T. Textures are passed as EngineObject, so a colour
        // variable under that name is reported just like a missing one.
        if (_ent.Blackboard?.GetVariable(name) is VariableReferenceBase<T> variable)
            variable.Value = value;
        else
            SimWorldMan.Logger.Error(_ent, $"The blackboard of {_ent} has no variable \"{name}\" that holds a {typeof(T).Name}.");
    }
}

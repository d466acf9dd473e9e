namespace Lumwick.Orvu.SimWorld;

/// <summary>An action on the entity's property of exactly that name.</summary>
public abstract class PropertyActionConf : IEntityActionConf
{
    [Slot(0), EntityProperty] public string? propertyName;

    /// <summary>Logs an error when the entity has no such property of that kind.</summary>
    internal TProperty? Find<TProperty>(SWEntity entity) where TProperty : class
    {
        if (string.IsNullOrWhiteSpace(propertyName))
            SimWorldMan.Logger.Error(entity, $"entity:{entity}的propertyName为空");
        else if (entity.properties?.GetProperty(propertyName) is TProperty property)
            return property;
        else
            SimWorldMan.Logger.Error(entity, $"entity:{entity}无法找到对应的property:{propertyName}, type: {typeof(TProperty)}");

        return null;
    }
}

/// <summary>Sets a property that holds a <typeparamref name="TValue"/>.</summary>
public abstract class SetPropertyActionConf<TValue> : PropertyActionConf
{
    [Slot(1)] public TValue? targetValue;
}

/// <inheritdoc/>
[UnionMember<IEntityActionConf>(10)]
public class SetIntPropertyActionConf : SetPropertyActionConf<int>;

/// <inheritdoc/>
[UnionMember<IEntityActionConf>(11)]
public class SetFloatPropertyActionConf : SetPropertyActionConf<float>;

/// <inheritdoc/>
[UnionMember<IEntityActionConf>(12)]
public class SetBoolPropertyActionConf : SetPropertyActionConf<bool>;

/// <summary>Sets a text property. It has no tag, so only code can use it.</summary>
public class SetStringPropertyActionConf : SetPropertyActionConf<string>;

/// <summary>Sets a trigger property off.</summary>
[UnionMember<IEntityActionConf>(13)]
public class TriggerPropertyActionConf : PropertyActionConf;

/// <inheritdoc/>
public abstract class SetPropertyActionPU<TConf, TValue> : EntityActionProcessUnitBase<TConf>
    where TConf : SetPropertyActionConf<TValue>
{
    public override void Process(SWEntity entity, TConf data) =>
        data.Find<ValueProperty<TValue>>(entity)?.Value = data.targetValue;
}

/// <inheritdoc/>
public sealed class SetIntPropertyActionPU : SetPropertyActionPU<SetIntPropertyActionConf, int>;

/// <inheritdoc/>
public sealed class SetFloatPropertyActionPU : SetPropertyActionPU<SetFloatPropertyActionConf, float>;

/// <inheritdoc/>
public sealed class SetBoolPropertyActionPU : SetPropertyActionPU<SetBoolPropertyActionConf, bool>;

/// <inheritdoc/>
public sealed class SetStringPropertyActionPU : SetPropertyActionPU<SetStringPropertyActionConf, string>;

/// <inheritdoc/>
public sealed class TriggerPropertyActionPU : EntityActionProcessUnitBase<TriggerPropertyActionConf>
{
    public override void Process(SWEntity entity, TriggerPropertyActionConf data) =>
        data.Find<ITriggerProperty>(entity)?.Trigger();
}

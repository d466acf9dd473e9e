namespace Lumwick.Orvu.SimWorld;

/// <summary>A value property that runs actions after each change that it publishes.</summary>
public class ValuePropertyWithActions<T> : ValueProperty<T>
{
    [Slot(20)] public List<IEntityActionConf?>? actionsOnChange = [];

    protected override void DoValueChanged(T? val)
    {
        base.DoValueChanged(val);
        RunActions(actionsOnChange);
    }
}

/// <summary>A switch with actions for every change, and more for on and for off. Triggering flips it.</summary>
[UnionMember<IEntityProperty>(0)]
public class BoolProperty : ValuePropertyWithActions<bool>, ITriggerProperty
{
    [Slot(30)] public List<IEntityActionConf?>? onActions = [];
    [Slot(31)] public List<IEntityActionConf?>? offActions = [];

    public void Trigger() => Value = !Value;

    protected override void DoValueChanged(bool val)
    {
        base.DoValueChanged(val);
        RunActions(val ? onActions : offActions);
    }
}

/// <inheritdoc/>
[UnionMember<IEntityProperty>(1)]
public class FloatProperty : ValuePropertyWithActions<float>;

/// <inheritdoc/>
[UnionMember<IEntityProperty>(2)]
public class IntProperty : ValuePropertyWithActions<int>;

/// <inheritdoc/>
[UnionMember<IEntityProperty>(3)]
public class StringProperty : ValuePropertyWithActions<string>;

/// <summary>A switch with actions only for on and for off. Triggering flips it.</summary>
[UnionMember<IEntityProperty>(4)]
public class ToggleProperty : ValueProperty<bool>, ITriggerProperty
{
    [Slot(30)] public List<IEntityActionConf?>? onActions = [];
    [Slot(31)] public List<IEntityActionConf?>? offActions = [];

    public void Trigger() => Value = !Value;

    protected override void DoValueChanged(bool val)
    {
        base.DoValueChanged(val);
        RunActions(val ? onActions : offActions);
    }
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>A rule for when an entity shows that it can be interacted with, and the actions that show and hide it.</summary>
public abstract class InteractionDisplayBase : IUnion<InteractionDisplayBase>
{
    [Slot(0)] public IEntityActionConf?[]? onActions = [];
    [Slot(1)] public IEntityActionConf?[]? offActions = [];

    /// <inheritdoc cref="IUnion{TBase}.Formatter"/>
    public static UnloadableUnionFormatter<InteractionDisplayBase> Formatter
    {
        get => IUnion<InteractionDisplayBase>.Formatter;
        set => IUnion<InteractionDisplayBase>.Formatter = value;
    }
}

/// <summary>Can be stored, but no unit serves it: the processor reports it as unsupported and hidden.</summary>
[UnionMember<InteractionDisplayBase>(0)]
public class AlwaysOnInteractionDisplay : InteractionDisplayBase;

/// <summary>Visible while a selected interactor is within a radius of the entity.</summary>
[UnionMember<InteractionDisplayBase>(1)]
public class RangeInteractionDisplay : InteractionDisplayBase
{
    [Slot(11)] public IInteractorSelector? selector;
    [Slot(12)] public float radius = 1;
}

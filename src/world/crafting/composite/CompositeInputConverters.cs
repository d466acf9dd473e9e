using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Turns the entities of a slot into the candidates that one kind of entry expects.</summary>
public interface ICompositeInputConverter
{
    bool Convertable(ICommonRecipeSlot slot);

    /// <summary>The list is borrowed until <see cref="Release"/>.</summary>
    IList Convert(SWEntity source, IReadOnlyList<SWEntity> slotEntities);

    void Release(IList list);
}

/// <summary>Hands entity entries the slot's own list, and a copy only when that is no list object.</summary>
public sealed class EntityRecipeInputConverter : ICompositeInputConverter
{
    private readonly List<IList> _borrowedList = [];

    public bool Convertable(ICommonRecipeSlot slot) => slot is EntityRecipeSlot;

    public IList Convert(SWEntity source, IReadOnlyList<SWEntity> slotEntities)
    {
        if (slotEntities is IList own)
            return own;

        var copy = ListPool<SWEntity>.Get();
        copy.AddRange(slotEntities);
        _borrowedList.Add(copy);
        return copy;
    }

    public void Release(IList list)
    {
        if (_borrowedList.Remove(list))
            ListPool<SWEntity>.Release((List<SWEntity>)list);
    }
}

/// <summary>Makes one candidate of each entity, for entries of one type.</summary>
public abstract class CompositeInputConverter<TSlotRecipe, TInput> : ICompositeInputConverter
    where TSlotRecipe : ICommonRecipeSlot
{
    public bool Convertable(ICommonRecipeSlot slot) => slot is TSlotRecipe;

    public IList Convert(SWEntity source, IReadOnlyList<SWEntity> slotEntities)
    {
        var candidates = ListPool<TInput>.Get();
        for (var i = 0; i < slotEntities.Count; i++)
            candidates.Add(ConvertEntity(slotEntities[i]));

        return candidates;
    }

    public void Release(IList? list) => ListPool<TInput>.Release(list as List<TInput> ?? throw new NotSupportedException());

    protected abstract TInput ConvertEntity(SWEntity entity);
}

/// <inheritdoc/>
public sealed class MatterRecipeSlotConverter : CompositeInputConverter<MatterRecipeSlot, MatterRecipeCraftInfo>
{
    protected override MatterRecipeCraftInfo ConvertEntity(SWEntity entity) =>
        entity.GetController<EntityMattersController>() is { } matters ? new(entity, matters) : default;
}

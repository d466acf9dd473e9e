namespace Lumwick.Orvu.SimWorld;

/// <summary>Says which interactors count.</summary>
public interface IInteractorSelector : IUnion<IInteractorSelector>;

/// <summary>Can be stored, but no unit serves it. <see cref="AdvanceInteractorSelector.playerOnly"/> selects players.</summary>
[UnionMember<IInteractorSelector>(0)]
public class PlayerSelector : IInteractorSelector
{
    [Slot(0)] public bool anyPlayer;
}

/// <summary>Selects interactors by their id, among all or among the players.</summary>
[UnionMember<IInteractorSelector>(1)]
public class AdvanceInteractorSelector : IInteractorSelector
{
    [Slot(0)] public bool playerOnly;
    [Slot(1)] public SelectMode selectMode;
    [Slot(2)] public int specifyId;

    /// <summary>Which interactor ids are selected.</summary>
    public enum SelectMode
    {
        SpecifyId,
        Any,
        AnyNonDynamic,
        AnyDynamic,
    }

    internal bool Selects(int id) => selectMode switch
    {
        SelectMode.SpecifyId => id == specifyId,
        SelectMode.Any => true,
        SelectMode.AnyNonDynamic => !InteractorStore.IsDynamicId(id),
        SelectMode.AnyDynamic => InteractorStore.IsDynamicId(id),
        _ => throw new NotSupportedException(selectMode.ToString()),
    };
}

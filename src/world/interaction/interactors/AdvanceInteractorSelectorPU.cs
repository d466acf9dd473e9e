/*
 * Collects the interactors that a selector picks from the two groups of InteractorsProcessor. The
 * other lookups all build on FindAll, which adds players before non-players, so that order decides
 * which one FindFirst and Find return.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Answers an <see cref="AdvanceInteractorSelector"/>, players first.
/// Without an <see cref="InteractorsProcessor"/> it finds nobody.
/// </summary>
public sealed class AdvanceInteractorSelectorPU : IInteractorSelectProcessorUnit
{
    public SWEntity? FindFirst(IInteractorSelector selector) => Find(selector, static (_, _) => true);

    public void FindAll(IInteractorSelector selector, List<SWEntity> result)
    {
        // Checked before the processor is looked up, so a null selector or one of another kind
        // throws even when there are no interactors.
        var advance = selector as AdvanceInteractorSelector ?? throw new NotSupportedException(selector?.GetType().FullName);
        if (InteractorsProcessor.InstanceMaybe is not { } interactors)
            return;

        AddSelected(advance, interactors.Players, result);
        if (!advance.playerOnly)
            AddSelected(advance, interactors.NonPlayers, result);
    }

    public SWEntity? Find(IInteractorSelector selector, Func<IInteractorSelector, SWEntity, bool> testFn)
    {
        // The pooled list is filled completely before testFn first runs, and goes back to the pool
        // on return.
        using var _ = ListPool<SWEntity>.Rent(out var selected);
        FindAll(selector, selected);
        return selected.Find(interactor => testFn(selector, interactor));
    }

    /// <summary>Walks a snapshot, so the action may spawn and destroy.</summary>
    public void Foreach(IInteractorSelector selector, Action<SWEntity> action)
    {
        using var _ = ListPool<SWEntity>.Rent(out var selected);
        FindAll(selector, selected);
        selected.ForEach(action);
    }

    private static void AddSelected(
        AdvanceInteractorSelector selector, ReadOnlyDictionary<uint, SWEntity> group, List<SWEntity> result)
    {
        foreach (var (_, interactor) in group)
        {
            // Reading Id can draw a dynamic id, so a mere query may give an interactor its number.
            if (interactor.GetSection<InteractorStore>() is { } store && selector.Selects(store.Id))
                result.Add(interactor);
        }
    }
}

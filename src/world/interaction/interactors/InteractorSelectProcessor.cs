namespace Lumwick.Orvu.SimWorld;

/// <summary>Answers the selectors of one kind.</summary>
public interface IInteractorSelectProcessorUnit
{
    SWEntity? FindFirst(IInteractorSelector selector);

    /// <summary>Appends to the list.</summary>
    void FindAll(IInteractorSelector selector, List<SWEntity> result);

    /// <summary>The first selected interactor that passes the test.</summary>
    SWEntity? Find(IInteractorSelector selector, Func<IInteractorSelector, SWEntity, bool> testFn);

    void Foreach(IInteractorSelector selector, Action<SWEntity> action);
}

/// <summary>Hands a selector to the unit for its kind. Without a selector, or a unit, nobody is selected.</summary>
public class InteractorSelectProcessor : BaseCentralProcessor<InteractorSelectProcessor, int, IInteractorSelectProcessorUnit>
{
    public InteractorSelectProcessor() =>
        _unitDict.Add(typeof(AdvanceInteractorSelector).GetHashCode(), new AdvanceInteractorSelectorPU());

    public IInteractorSelectProcessorUnit? GetProcessUnit(IInteractorSelector? selector)
    {
        if (selector is null)
            return null;

        if (!_unitDict.TryGetValue(selector.GetType().GetHashCode(), out var unit))
            SimWorldMan.Logger.Error($"No processor unit for selector {selector.GetType()}");

        return unit;
    }

    public SWEntity? FindFirst(IInteractorSelector? selector) => GetProcessUnit(selector)?.FindFirst(selector!);

    public void FindAll(IInteractorSelector? selector, List<SWEntity> result) =>
        GetProcessUnit(selector)?.FindAll(selector!, result);

    public SWEntity? Find(IInteractorSelector? selector, Func<IInteractorSelector, SWEntity, bool> testFn) =>
        GetProcessUnit(selector)?.Find(selector!, testFn);

    public void Foreach(IInteractorSelector? selector, Action<SWEntity> action) =>
        GetProcessUnit(selector)?.Foreach(selector!, action);
}

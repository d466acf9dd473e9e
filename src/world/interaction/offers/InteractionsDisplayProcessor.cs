using System.Diagnostics.CodeAnalysis;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Keeps the state of the displays of one kind.</summary>
public interface IInteractionDisplayProcessUnit
{
    void Register(SWEntity entity, InteractionDisplayBase displayConf);

    void Unregister(SWEntity entity);

    bool CheckVisibility(SWEntity entity);
}

/// <summary>Knows which entities show their interactions. A sub-app registers it before such an entity is assembled.</summary>
public class InteractionsDisplayProcessor
    : BaseCentralProcessor<InteractionsDisplayProcessor, int, IInteractionDisplayProcessUnit>
{
    private const int NoDisplay = 0;
    private const int NoSection = -1;

    public InteractionsDisplayProcessor() =>
        _unitDict.Add(typeof(RangeInteractionDisplay).GetHashCode(), new RangeInteractionDisplayPU());

    /// <summary>The index of the unit for that kind of display, to be kept for <see cref="CheckVisibilityFast"/>.</summary>
    public int GetPUIndex(InteractionDisplayBase? displayConf) => displayConf?.GetType().GetHashCode() ?? NoDisplay;

    public void Register(SWEntity ent, InteractionDisplayBase displayConf)
    {
        ArgumentNullException.ThrowIfNull(displayConf);
        if (_unitDict.TryGetValue(GetPUIndex(displayConf), out var unit))
            unit.Register(ent, displayConf);
        else
            SimWorldMan.Logger.Error(ent, $"不支持的IInteractionDisplay: {displayConf.GetType()}");
    }

    public void Unregister(SWEntity ent, InteractionDisplayBase? displayConf) =>
        _unitDict.GetValueOrDefault(GetPUIndex(displayConf))?.Unregister(ent);

    /// <summary>True also for an entity that has interactions but no display.</summary>
    public bool CheckVisibility(SWEntity? ent)
    {
        if (!IsValid(ent))
            return false;

        if (GetProcessUnit(ent, out var index) is { } unit)
            return unit.CheckVisibility(ent);

        if (index != NoDisplay)
            SimWorldMan.Logger.Info(ent, $"无法找到对应的IInteractionDisplayProcessUnit, entity: {ent}");

        return index == NoDisplay;
    }

    public bool CheckVisibilityFast(int puIndex, SWEntity? ent)
    {
        if (!IsValid(ent))
            return false;

        if (_unitDict.TryGetValue(puIndex, out var unit))
            return unit.CheckVisibility(ent);

        if (puIndex != NoDisplay)
            SimWorldMan.Logger.Error(ent, $"无效的 puIndex: {puIndex}");

        return puIndex == NoDisplay;
    }

    /// <param name="index">-1 for an entity without interactions, 0 for one without a display.</param>
    public IInteractionDisplayProcessUnit? GetProcessUnit(SWEntity ent, out int index)
    {
        var section = ent.GetSection<PossibleInteractionsGroupConf>();
        index = section is null ? NoSection : GetPUIndex(section.display);
        if (!_unitDict.TryGetValue(index, out var unit) && section?.display is { } display)
            SimWorldMan.Logger.Error(ent, $"无效的 IInteractionDisplay: {display.GetType().FullName}");

        return unit;
    }

    protected override void OnDispose()
    {
        foreach (var unit in _unitDict.Values)
            (unit as IDisposable)?.Dispose();

        base.OnDispose();
    }

    private static bool IsValid([NotNullWhen(true)] SWEntity? ent)
    {
        if (ent.IsLive())
            return true;

        SimWorldMan.Logger.Error("无效的 entity");
        return false;
    }
}

/*
 * Drives logic units from the frame callbacks, with one list for each ticking mode. New units wait
 * in the orphan list until the next pass of any mode files them by their current tick mode. A pass
 * then walks its own list, ticks the running units, drops dead entries and sends those whose mode
 * has changed back to the orphans. The registry's empty id lists are also purged from here, at
 * intervals and when the active scene changes.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Ticks every running logic unit in the pass that its tick mode names. Units may come and go during a pass.</summary>
public sealed class CentralizedLogicUnitRunnerScript : SceneBehaviour
{
    private const float PurgeInterval = 30;

    /// <summary>
    /// Manual has no key here, so the lookup in PlaceOrphans fails for such units and they stay
    /// orphans until their mode changes.
    /// </summary>
    private readonly Dictionary<LogicUnitTickMode, List<RunnerInfo>> _tickLists = new()
    {
        [LogicUnitTickMode.Update] = [],
        [LogicUnitTickMode.LateTick] = [],
        [LogicUnitTickMode.FixedTick] = [],
    };

    // Units that wait for a place in a tick list; manual ones wait for good.
    private readonly List<RunnerInfo> _orphanUnits = [];

    /// <summary>
    /// The list being walked, or null between passes; together with _next it lets RemoveAt correct
    /// the cursor.
    /// </summary>
    private List<RunnerInfo>? _ticking;
    private int _next;
    private bool _started;
    private float _sincePurge;

    /// <summary>
    /// Adds to the orphans only, so a unit registered during a pass does not alter the list being
    /// walked. A unit that is not an ILogicUnit is never ticked.
    /// </summary>
    public void Initialize(IBasicLogicUnit unit, InitializeContext ctx)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (!ctx.TryGetSceneNode(out var node))
            throw new InvalidOperationException($"The owner of logic unit {unit.Name} ({unit.Id}) cannot locate a scene node.");

        if (unit is ILogicUnit ticked && (_started || LastIndexOf(_orphanUnits, ticked) < 0))
            _orphanUnits.Add(new RunnerInfo(ticked, node));
    }

    public void RemoveUnit(ILogicUnit unit)
    {
        if (Remove(_orphanUnits, unit))
            return;

        foreach (var list in _tickLists.Values)
        {
            if (Remove(list, unit))
                return;
        }
    }

    protected override void OnEnabled()
    {
        if (_started)
            return;

        // Guards the subscription, so that enabling the component again does not add the handler
        // twice.
        _started = true;
        Scenes.ActiveChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroyed() => Scenes.ActiveChanged -= OnActiveSceneChanged;

    protected override void OnFixedStep() => RunPass(LogicUnitTickMode.FixedTick);

    protected override void OnFrame()
    {
        RunPass(LogicUnitTickMode.Update);
        _sincePurge += Time.Delta;
        if (_sincePurge < PurgeInterval)
            return;

        _sincePurge = 0;
        LogicUnitMaster.PurgeEmptyList();
    }

    protected override void OnLateFrame() => RunPass(LogicUnitTickMode.LateTick);

    private static void OnActiveSceneChanged(SceneHandle previous, SceneHandle current) => LogicUnitMaster.PurgeEmptyList();

    private static int LastIndexOf(List<RunnerInfo> list, ILogicUnit unit)
    {
        var index = list.Count - 1;
        while (index >= 0 && list[index].Unit != unit)
            index--;

        return index;
    }

    /// <summary>
    /// Exceptions are logged here so that one failing unit does not end the pass for the rest.
    /// </summary>
    private static void Tick(ILogicUnit unit, TimeSession frame)
    {
        try
        {
            if (unit.State == LogicUnitState.Running)
                unit.Tick(unit.TimeSettings?.GetWatch()?.CreateTimeSession() ?? frame);
        }
        catch (Exception failure)
        {
            DLog.LogException(failure);
        }
    }

    private bool Remove(List<RunnerInfo> list, ILogicUnit unit)
    {
        var index = LastIndexOf(list, unit);
        if (index >= 0)
            RemoveAt(list, index);

        return index >= 0;
    }

    /// <summary>Removes an entry without making the pass under way skip another.</summary>
    private void RemoveAt(List<RunnerInfo> list, int index)
    {
        list.RemoveAt(index);
        // With A, B, C, D and C being ticked, _next is 3; removing A moves D to index 2, so _next
        // must become 2 or D is skipped.
        if (list == _ticking && index < _next)
            _next--;
    }

    private void RunPass(LogicUnitTickMode mode)
    {
        PlaceOrphans();
        var frame = new TimeSession(1, 1, Time.Delta, Time.UnscaledDelta);
        var list = _ticking = _tickLists[mode];
        for (_next = 0; _next < list.Count;)
        {
            // The cursor moves on before the tick, so a unit that removes itself counts as already
            // passed.
            var entry = list[_next++];
            if (entry.IsAlive && entry.Unit.TickMode == mode)
            {
                Tick(entry.Unit, frame);
                continue;
            }

            RemoveAt(list, _next - 1);
            if (entry.IsAlive)
                _orphanUnits.Add(entry);
        }

        _ticking = null;
    }

    /// <summary>Goes from last to first, so units that waited together are ticked in the reverse of their order.</summary>
    private void PlaceOrphans()
    {
        for (var i = _orphanUnits.Count - 1; i >= 0; i--)
        {
            var entry = _orphanUnits[i];
            if (entry.IsAlive)
            {
                if (!_tickLists.TryGetValue(entry.Unit.TickMode, out var list))
                    continue;

                list.Add(entry);
            }

            // Walking backwards, this shifts only entries already visited.
            _orphanUnits.RemoveAt(i);
        }
    }

    private readonly record struct RunnerInfo(ILogicUnit Unit, SceneNode Node)
    {
        public bool IsAlive => !Unit.Destroyed && !Node.IsDestroyed;
    }
}

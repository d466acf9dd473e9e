/*
 * Drives the world's clocks: each of three root-node events leads to one pass over the zones, in
 * the order they were added, with the kind of tick and one time slice for the whole pass. Zones
 * are made from the registered names, and members are placed in them by name or by reference.
 * Dispose takes the handlers off the root again.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>Owns the world's zones and ticks them from its root node.</summary>
public sealed class TimeZoneMan : IDisposable
{
    private readonly OrderedDictionary<string, TimeZone> _zones = [];
    private readonly SceneNode _root = SimWorldMan.Root;

    public TimeZoneMan()
    {
        _root.HandleUpdateEvent(OnUpdate);
        _root.HandleFixedTickEvent(OnFixedTick);
        _root.HandleLateTickEvent(OnLateTick);
        foreach (var name in TimeZoneNames.AvailableNames)
            GetTimeZone(name);
    }

    /// <summary>Creates the zone for a name that was added after the set-up.</summary>
    public TimeZone GetTimeZone(string name)
    {
        // A name registered after construction gets its zone only here, as SwitchTimeZone merely
        // looks it up. An unregistered name without a zone adds nothing, and Existing throws.
        if (!_zones.ContainsKey(name) && TimeZoneNames.AvailableNames.Contains(name))
            _zones.Add(name, new TimeZone(name));

        return Existing(name);
    }

    public void SwitchTimeZone(TimeZoneMember mem, string name) => SwitchParent(mem, Existing(name));

    public void SwitchParent(TimeZoneMember item, TimeZone tz) => (tz ?? throw new ArgumentException(nameof(tz))).AddChild(item);

    /// <summary>An unknown name is ignored.</summary>
    public void TrySetPause(string name, bool pause) => _zones.GetValueOrDefault(name)?.SetPauseState(pause);

    /// <summary>The engine's present time slice.</summary>
    public TimeSession GetTimeSeesion() => new(Time.Scale, Time.Scale, Time.Delta, Time.UnscaledDelta);

    public void Dispose()
    {
        _root.UnHandleUpdateEvent(OnUpdate);
        _root.UnHandleFixedTickEvent(OnFixedTick);
        _root.UnHandleLateTickEvent(OnLateTick);
        _zones.Clear();
    }

    private TimeZone Existing(string name) => _zones.GetValueOrDefault(name)
        ?? throw new ArgumentException($"Area {name} not found");

    private void OnUpdate() => HandleUpdate(TimeZoneUpdateType.Update);

    private void OnFixedTick() => HandleUpdate(TimeZoneUpdateType.FixedTick);

    private void OnLateTick() => HandleUpdate(TimeZoneUpdateType.LateTick);

    private void HandleUpdate(TimeZoneUpdateType updateType)
    {
        var time = GetTimeSeesion();
        // An index lets a zone be added during the pass, where foreach would throw: with two
        // zones, one added by the first lands at index 2 and still gets this tick.
        for (var i = 0; i < _zones.Count; i++)
        {
            // Caught per zone, so that one failure does not cost the later zones their tick.
            try
            {
                _zones.GetAt(i).Value.Update(updateType, time);
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
            }
        }
    }
}

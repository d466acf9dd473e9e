namespace Lumwick.Orvu.SimWorld;

/// <summary>The three kinds of tick.</summary>
public enum TimeZoneUpdateType
{
    Update,
    FixedTick,
    LateTick,
}

/// <summary>A node of the tree of clocks. Time scales multiply on the way down, and a pause stops everything below.</summary>
public abstract class TimeZoneCore
{
    private Dictionary<uint, TimeZoneMember>? _members;
    private SimpleEvent<bool>? _onPauseStateChanged;

    public bool Paused { get; private set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>Made when first asked for: few clocks are watched.</summary>
    public SimpleEvent<bool> OnPauseStateChanged => _onPauseStateChanged ??= new();

    public void SetPauseState(bool paused)
    {
        if (Paused == paused)
            return;

        Paused = paused;
        _onPauseStateChanged?.Trigger(paused);
        ForEachMember(this, static (member, parent) => member.SetPauseState(parent.Paused));
    }

    public void Update(TimeZoneUpdateType updateType, TimeSession time)
    {
        if (Paused)
            return;

        var local = new TimeSession(time.GlobalTimeScale, TimeScale, TimeScale * time.DeltaTime, time.UnscaledDeltaTime);
        DoUpdate(updateType, local);
        ForEachMember((updateType, local), static (member, tick) => member.Update(tick.updateType, tick.local));
    }

    /// <summary>Takes the member from wherever it hangs now.</summary>
    public void AddChild(TimeZoneMember mem)
    {
        ArgumentNullException.ThrowIfNull(mem);
        _members ??= [];
        if (!_members.TryAdd(mem.Id, mem) && _members[mem.Id] != mem)
            throw new ArgumentException($"Member with ID {mem.Id} already exists in this TimeZoneCore.");

        if (mem.Parent != this)
            mem.Parent?._members?.Remove(mem.Id);

        mem.SetParent(this);
    }

    public void RemoveChild(TimeZoneMember mem)
    {
        if (_members?.Remove(mem.Id) == true)
            mem.SetParent(null);
    }

    protected virtual void DoUpdate(TimeZoneUpdateType updateType, TimeSession time)
    {
    }

    /// <summary>Walks a snapshot, as listeners may move members. One that has left by its turn is skipped.</summary>
    private void ForEachMember<TState>(TState state, Action<TimeZoneMember, TState> visit)
    {
        if (_members is not { Count: > 0 })
            return;

        using var _ = ListPool<TimeZoneMember>.Rent(out var snapshot);
        snapshot.AddRange(_members.Values);
        foreach (var member in snapshot)
        {
            if (member.Parent == this)
                visit(member, state);
        }
    }
}

/// <summary>A named clock at the top of the tree.</summary>
public sealed class TimeZone(string name) : TimeZoneCore
{
    public string Name { get; } = name;
}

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
    // What most clocks never have, as nearly all of them are the clocks of entities: members below them and watchers of their
    // pause. A zone makes it with its first member or its first watcher.
    private Below? _below;

    public bool Paused { get; private set; }

    public float TimeScale { get; set; } = 1;

    /// <summary>Made when first asked for: few clocks are watched.</summary>
    public SimpleEvent<bool> OnPauseStateChanged => (_below ??= new()).OnPauseStateChanged ??= new();

    public void SetPauseState(bool paused)
    {
        if (Paused == paused)
            return;

        Paused = paused;
        _below?.OnPauseStateChanged?.Trigger(paused);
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
        var members = (_below ??= new()).Members ??= [];
        if (!members.TryAdd(mem.Id, mem) && members[mem.Id] != mem)
            throw new ArgumentException($"Member with ID {mem.Id} already exists in this TimeZoneCore.");

        if (mem.Parent != this)
            mem.Parent?._below?.Members?.Remove(mem.Id);

        mem.SetParent(this);
    }

    public void RemoveChild(TimeZoneMember mem)
    {
        if (_below?.Members?.Remove(mem.Id) == true)
            mem.SetParent(null);
    }

    protected virtual void DoUpdate(TimeZoneUpdateType updateType, TimeSession time)
    {
    }

    /// <summary>Walks a snapshot, as listeners may move members. One that has left by its turn is skipped.</summary>
    private void ForEachMember<TState>(TState state, Action<TimeZoneMember, TState> visit)
    {
        if (_below?.Members is not { Count: > 0 } members)
            return;

        using var _ = ListPool<TimeZoneMember>.Rent(out var snapshot);
        snapshot.AddRange(members.Values);
        foreach (var member in snapshot)
        {
            if (member.Parent == this)
                visit(member, state);
        }
    }

    private sealed class Below
    {
        public Dictionary<uint, TimeZoneMember>? Members;
        public SimpleEvent<bool>? OnPauseStateChanged;
    }
}

/// <summary>A named clock at the top of the tree.</summary>
public sealed class TimeZone(string name) : TimeZoneCore
{
    public string Name { get; } = name;
}

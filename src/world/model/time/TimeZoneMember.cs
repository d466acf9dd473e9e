namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// The owner of a clock, which hears each of its updates before any listener of <see cref="TimeZoneMember.OnUpdate"/>.
/// </summary>
internal interface IClockOwner
{
    void OnClockUpdate(TimeSession time);
}

/// <summary>One owner's clock: it hangs in a zone or under another member, passes ticks on and runs code timers.</summary>
public sealed class TimeZoneMember : TimeZoneCore, IDestroyable, IDisposable
{
    private const int Endless = -1;

    private static readonly IdGenerator Ids = new();

    private bool _isUpdating;

    // The owner, or once it is made, the update event. The owner is called as the first listener of the event would be, while
    // there is no event. Once the event is made it takes the owner as its first listener, so that what its listeners do to the
    // event also applies to the owner.
    private object? _update;

    // What most members never have: timers, and the events other than the update.
    private Rare? _rare;

    public uint Id { get; } = Ids.GenerateId();

    public TimeZoneCore? Parent { get; private set; }

    /// <summary>The name of the zone at the top, or null while the member hangs in none.</summary>
    public string? Name => Parent is TimeZone zone ? zone.Name : (Parent as TimeZoneMember)?.Name;

    public bool Destroyed { get; private set; }

    // Each event is made when first asked for: most members are listened to for one tick at most.
    public SimpleEvent<TimeSession> OnUpdate => _update as SimpleEvent<TimeSession> ?? MakeUpdateEvent();

    public SimpleEvent<TimeSession> OnFixedTick => (_rare ??= new()).OnFixedTick ??= new();

    public SimpleEvent<TimeSession> OnLateTick => (_rare ??= new()).OnLateTick ??= new();

    public SimpleEvent OnDestroy => (_rare ??= new()).OnDestroy ??= new();

    /// <summary>For a sub-app's own use: the world does not raise it.</summary>
    public SimpleEvent OnParentChange => (_rare ??= new()).OnParentChange ??= new();

    /// <summary>
    /// Records the parent and takes on its pause state. To move a member, use <see cref="TimeZoneCore.AddChild"/>.
    /// </summary>
    public void SetParent(TimeZoneCore? parent)
    {
        if (parent == Parent)
            return;

        if (parent is not (null or TimeZone or TimeZoneMember))
            throw new NotSupportedException($"A time-zone member cannot hang under a {parent.GetType().Name}.");

        Parent = parent;
        if (parent is not null)
            SetPauseState(parent.Paused);
    }

    /// <summary>
    /// Gives the member an owner that hears every update first. Made for a member that no one has listened to yet.
    /// </summary>
    internal void SetOwner(IClockOwner owner)
    {
        if (_update is not null)
            throw new InvalidOperationException("The clock has listeners already.");

        _update = owner;
    }

    /// <returns>The timer's id.</returns>
    public int AddTimeout(float timeout, Action? onTimeout, bool useUnscaledTime = false) =>
        AddLoop(timeout, cycleCount: 1, onTimeout, useUnscaledTime);

    /// <returns>The timer's id.</returns>
    public int AddInterval(float interval, Action? onInterval, bool useUnscaledTime = false) =>
        AddLoop(interval, Endless, onInterval, useUnscaledTime);

    /// <summary>A negative count never ends. A timer added from a timer's callback starts on the next frame.</summary>
    /// <returns>The timer's id.</returns>
    public int AddLoop(float interval, int cycleCount, Action? onCycle, bool useUnscaledTime = false)
    {
        var timer = CodeTimer.GetTimer(interval, cycleCount, onCycle, useUnscaledTime);
        ((_rare ??= new()).CodeTimers ??= ListPool<CodeTimer>.Get()).Add(timer);
        return timer.Id;
    }

    /// <summary>The timer does not fire again. An unknown id is ignored.</summary>
    public void RemoveTimer(int id)
    {
        var timers = _rare?.CodeTimers;
        for (var i = 0; i < timers?.Count; i++)
        {
            if (timers[i].Id == id)
                timers[i].Stop();
        }

        if (!_isUpdating)
            DropFinishedTimers();
    }

    /// <summary>Members that hang under this one are not disposed.</summary>
    public void Dispose()
    {
        if (Destroyed)
            return;

        Destroyed = true;
        if (_isUpdating)
            SimWorldMan.Logger.Warning("somebody is trying to dispose me in the update method!");
        else
            DoDispose();
    }

    protected override void DoUpdate(TimeZoneUpdateType updateType, TimeSession time)
    {
        var tick = updateType switch
        {
            TimeZoneUpdateType.Update => _update as SimpleEvent<TimeSession>,
            TimeZoneUpdateType.FixedTick => _rare?.OnFixedTick,
            TimeZoneUpdateType.LateTick => _rare?.OnLateTick,
            _ => throw new ArgumentOutOfRangeException(nameof(updateType)),
        };

        // An event that the owner makes while it is called would have queued what is added to it till after this update.
        if (tick is null && updateType == TimeZoneUpdateType.Update && _update is IClockOwner owner)
            CallOwner(owner, time);
        else
            tick?.Trigger(time);

        if (updateType == TimeZoneUpdateType.Update && _rare?.CodeTimers is { } timers)
            UpdateTimers(timers, time);
    }

    private static void CallOwner(IClockOwner owner, TimeSession time)
    {
        try
        {
            owner.OnClockUpdate(time);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }
    }

    private SimpleEvent<TimeSession> MakeUpdateEvent()
    {
        var made = new SimpleEvent<TimeSession>();
        if (_update is IClockOwner owner)
            made.AddListener(owner.OnClockUpdate);

        _update = made;
        return made;
    }

    private void UpdateTimers(List<CodeTimer> timers, TimeSession time)
    {
        _isUpdating = true;
        for (int i = 0, count = timers.Count; i < count && !Destroyed; i++)
            timers[i].Update(timers[i].IsUnscaled ? time.UnscaledDeltaTime : time.DeltaTime);

        _isUpdating = false;
        if (Destroyed)
            DoDispose();
        else
            DropFinishedTimers();
    }

    private void DropFinishedTimers()
    {
        var timers = _rare?.CodeTimers;
        for (var i = (timers?.Count ?? 0) - 1; i >= 0; i--)
        {
            if (!timers![i].Finished)
                continue;

            CodeTimer.Return(timers[i]);
            timers.RemoveAt(i);
        }
    }

    private void DoDispose()
    {
        Parent?.RemoveChild(this);
        if (_update is SimpleEvent<TimeSession> update)
            update.RemoveAllListeners();
        else
            _update = null;
        if (_rare is not { } rare)
            return;

        rare.OnFixedTick?.RemoveAllListeners();
        rare.OnLateTick?.RemoveAllListeners();
        if (rare.CodeTimers is { } timers)
        {
            rare.CodeTimers = null;
            timers.ForEach(CodeTimer.Return);
            ListPool<CodeTimer>.Release(timers);
        }

        rare.OnDestroy?.Trigger();
        rare.OnDestroy?.RemoveAllListeners();
    }

    private sealed class Rare
    {
        public List<CodeTimer>? CodeTimers;
        public SimpleEvent<TimeSession>? OnFixedTick;
        public SimpleEvent<TimeSession>? OnLateTick;
        public SimpleEvent? OnDestroy;
        public SimpleEvent? OnParentChange;
    }
}

/// <summary>Places a member in a zone of the world.</summary>
public static class TimeZoneMemberExtensions
{
    public static void SwitchTimeZone(this TimeZoneMember mem, string timeZoneName) =>
        SimWorldMan.TimeZones.SwitchTimeZone(mem, timeZoneName);
}

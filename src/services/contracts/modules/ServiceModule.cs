namespace JQV;

/// <summary>The lazy start of one facade, and the slots that its bootstrapper fills.</summary>
/// <remarks>
/// A module that cannot start is a fault of start-up. It is logged at each use and the facade then gives empty results;
/// a result that can be null for this reason alone is not declared nullable.
/// </remarks>
internal sealed class ServiceModule
{
    private readonly string _name;
    private readonly List<ServiceSlot> _slots = [];
    private readonly Lock _startGate = new();
    private bool _started;
    private bool _used;

    /// <param name="reset">Clears the facade's own state when the engine stops.</param>
    public ServiceModule(string name, Action? reset = null)
    {
        _name = name;
        Engine.Stopped += Reset;
        if (reset is not null)
            Engine.Stopped += reset;
    }

    /// <summary>Whether members without a readiness check start the module too, when they are its first use.</summary>
    public bool StartsOnFirstUse { get; init; } = true;

    /// <summary>True while the bootstrapper runs.</summary>
    public bool IsStarting { get; private set; }

    public bool CanStart => Bootstrapper.IsRegistered(_name);

    /// <summary>Adds a slot. One with a label must be filled, and is reported under that label while it is not.</summary>
    public ServiceSlot<T> Slot<T>(string? label = null)
        where T : class
    {
        var slot = new ServiceSlot<T>(this, label);
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Starts the module if need be. To its own bootstrapper a module is not ready.</summary>
    public bool CheckInit()
    {
        if (!Volatile.Read(ref _started) && !Start())
            return false;

        foreach (var slot in _slots)
        {
            if (slot.Label is not null)
                InitUtil.CheckNull(slot.Service, _name, slot.Label);
        }

        return true;
    }

    /// <summary>Lets the bootstrapper go first, so that it never overwrites what a caller has set.</summary>
    public void NoteUse()
    {
        if (!_used && StartsOnFirstUse && CanStart)
            CheckInit();
    }

    private bool Start()
    {
        lock (_startGate)
        {
            if (IsStarting)
                return false;

            _used |= CanStart;
            IsStarting = true;
            InitUtil.CheckInit(ref _started, _name);
            IsStarting = false;
            return _started;
        }
    }

    private void Reset()
    {
        _started = _used = false;
        foreach (var slot in _slots)
            slot.Service = null;
    }
}

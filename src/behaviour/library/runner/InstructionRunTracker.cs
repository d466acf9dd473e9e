namespace CobaltMarten;

/// <summary>The handle of an instruction that a runner plays. It is empty if the instruction could not run.</summary>
public class InstructionRunTracker
{
    public readonly InstructionsRunnerUnit? unit;

    /// <summary>Keeps a failed result out of the log.</summary>
    public bool dismissFailResult;

    private List<CompleteCallbackData>? _completeCallbacks;
    private List<Delegate>? _tickCallbacks;

    /// <summary>Makes an empty tracker.</summary>
    public InstructionRunTracker()
    {
    }

    public InstructionRunTracker(InstructionsRunnerUnit unit, Instruction instr) => (this.unit, Instruction) = (unit, instr);

    [Flags]
    public enum CompleteType
    {
        /// <summary>The instruction ended, whatever it answered.</summary>
        Success = 1,

        /// <summary>It ran into an error or was disposed.</summary>
        Failure = 2,
        Cancelled = 4,
        Any = 255,
    }

    public Instruction? Instruction { get; }

    public bool Completed { get; private set; }

    /// <inheritdoc cref="AddCompleteCallback(Delegate, CompleteType)"/>
    public InstructionRunTracker AddCompleteCallback(Action callback, CompleteType callbackType) =>
        AddCompleteCallback((Delegate)callback, callbackType);

    /// <inheritdoc cref="AddCompleteCallback(Delegate, CompleteType)"/>
    public InstructionRunTracker AddCompleteCallback(Action<Instruction?> callback, CompleteType callbackType) =>
        AddCompleteCallback((Delegate)callback, callbackType);

    /// <summary>
    /// Calls back at most once, for one of the given outcomes; newer callbacks run first.
    /// An empty tracker calls back at once, unless only success is asked for.
    /// </summary>
    public InstructionRunTracker AddCompleteCallback(Delegate callback, CompleteType callbackType)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Instruction is null && callbackType != CompleteType.Success)
            InvokeDelegate(callback);
        else if (Instruction is not null && !Completed)
            (_completeCallbacks ??= new(1)).Add(new CompleteCallbackData(callbackType, callback));

        return this;
    }

    /// <inheritdoc cref="AddTickCallback(Delegate)"/>
    public InstructionRunTracker AddTickCallback(Action callback) => AddTickCallback((Delegate)callback);

    /// <inheritdoc cref="AddTickCallback(Delegate)"/>
    public InstructionRunTracker AddTickCallback(Action<Instruction?> callback) => AddTickCallback((Delegate)callback);

    /// <summary>Calls back after every evaluation, the last one included.</summary>
    public InstructionRunTracker AddTickCallback(Delegate callback)
    {
        if (Instruction is not null)
            (_tickCallbacks ??= new(1)).Add(callback);

        return this;
    }

    public InstructionRunTracker DismissFailResult()
    {
        dismissFailResult = true;
        return this;
    }

    public void Stop() => unit?.Remove(this);

    internal void InvokeTickCallbacks()
    {
        if (_tickCallbacks is not { Count: var count } callbacks)
            return;

        // Those that a callback adds wait for the next evaluation.
        for (var i = 0; i < count; i++)
            InvokeDelegate(callbacks[i]);
    }

    internal void InvokeCompleteCallbacks(CompleteType callbackType)
    {
        var callbacks = _completeCallbacks;
        _completeCallbacks = null;
        _tickCallbacks = null;
        Completed = true;
        if (callbacks is null)
            return;

        for (var i = callbacks.Count - 1; i >= 0; i--)
        {
            if ((callbacks[i].type & callbackType) != 0)
                InvokeDelegate(callbacks[i].callback);
        }
    }

    /// <summary>Calls a delegate that takes nothing or the instruction, and logs what it throws.</summary>
    protected virtual void InvokeDelegate(Delegate callback)
    {
        try
        {
            (callback as Action)?.Invoke();
            (callback as Action<Instruction?>)?.Invoke(Instruction);
        }
        catch (Exception failure)
        {
            DLog.LogException(failure);
        }
    }

    private readonly record struct CompleteCallbackData(CompleteType type, Delegate callback);
}

using ScriptRuntime.Kelpmoor.TimeSystem;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// A clock in a tree: it runs its parent's time through its own scale, first for its handlers and then for its children. Each
/// of those belongs to an owner, an <see cref="ISObject"/> or an <see cref="IDestroyable"/>, and ends with it.
/// </summary>
public sealed class TPKMTime : SObjectInternal
{
    public const string ROOT_TIME_NAME = "Root";

    private const float DefaultCheckSeconds = 60;

    private readonly OperateMode _mode;
    private readonly List<TPKMTime> _children = [];
    private readonly List<ITimeHandler> _handlers = [];
    private readonly HashSet<ITimeHandler> _handlersToRemove = [];
    private object? _refObj;
    private bool _hasEndedChildren;
    private bool _fixedTickEnabled;
    private bool _lateTickEnabled;

    public TPKMTime(object? refObj)
        : this(refObj, OperateMode.Attached)
    {
    }

    internal TPKMTime(object? refObj, OperateMode mode)
    {
        (_refObj, _mode) = (refObj, mode);
        if (mode == OperateMode.Attached)
            CheckObj(refObj);
    }

    /// <summary>The phase of the frame in which a pass runs.</summary>
    public enum OperateType
    {
        Update,
        FixedTick,
        LateTick,
    }

    internal enum OperateMode
    {
        Attached,
        Instructed,
    }

    /// <summary>The delta of this clock's latest pass, of whichever phase.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Any finite number. A root's scale is always 1.</summary>
    public float TimeScale
    {
        get;
        set
        {
            if (_mode == OperateMode.Instructed)
                EngineLog.Error("指令模式的TPKMTime不允许设置TimeScale。");
            else if (!float.IsFinite(value))
                EngineLog.Error("TimeScale不允许被设置为NaN或Infinity");
            else
                field = value;
        }
    } = 1;

    /// <summary>Whether this clock or one below it needs fixed passes.</summary>
    public bool FixedTickEnabled => _fixedTickEnabled || _children.Exists(static child => child.FixedTickEnabled);

    /// <summary>Whether this clock or one below it needs late passes.</summary>
    public bool LateTickEnabled => _lateTickEnabled || _children.Exists(static child => child.LateTickEnabled);

    private bool HasEnded => TPKMUtil.CheckObjectDestroyed(_refObj);

    /// <summary>Makes a child clock for an owner.</summary>
    public TPKMTime GetTime(object? obj)
    {
        var child = new TPKMTime(obj);
        _children.Add(child);
        return child;
    }

    /// <summary>Makes a routine runner that follows this clock.</summary>
    public TPKMRoutine GetRoutineManager() => new(this);

    public ITimeHandler AddTimeout(object? obj, Action timeoutAction, float timeout, bool startNow = true)
    {
        ArgumentNullException.ThrowIfNull(timeoutAction);
        return Add(new TimeoutHandler(obj, timeoutAction, timeout), startNow);
    }

    /// <param name="runAtStart">Whether every start of the handler makes a call at once.</param>
    public ITimeHandler AddInterval(
        object? obj, Action<int> intervalAction, float interval, bool startNow = true, bool runAtStart = false)
    {
        ArgumentNullException.ThrowIfNull(intervalAction);
        return Add(new IntervalHandler(obj, intervalAction, interval, runAtStart), startNow);
    }

    /// <inheritdoc cref="AddInterval(object?, Action{int}, float, bool, bool)"/>
    public ITimeHandler AddInterval(
        object? obj, Action intervalAction, float interval, bool startNow = true, bool runAtStart = false)
    {
        ArgumentNullException.ThrowIfNull(intervalAction);
        return AddInterval(obj, _ => intervalAction(), interval, startNow, runAtStart);
    }

    public ITimeHandler AddFrameLoop(object? obj, Action<float> frameLoopAction, bool startNow = true) =>
        AddLoop(obj, frameLoopAction, OperateType.Update, startNow);

    public ITimeHandler AddFixedFrameLoop(object? obj, Action<float> frameLoopAction, bool startNow = true) =>
        AddLoop(obj, frameLoopAction, OperateType.FixedTick, startNow);

    public ITimeHandler AddLateFrameLoop(object? obj, Action<float> frameLoopAction, bool startNow = true) =>
        AddLoop(obj, frameLoopAction, OperateType.LateTick, startNow);

    /// <summary>Asks the checker about the target every frame, until it agrees or the time limit runs out.</summary>
    public void Check(
        object? obj, object target, Func<object, bool> checker, Action onComplete, Action? onTimeout,
        float timeLimit = DefaultCheckSeconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(checker);
        ArgumentNullException.ThrowIfNull(onComplete);
        Add(new CheckTimeHandler(obj, target, checker, onComplete, onTimeout, timeLimit), startNow: true);
    }

    /// <summary>Takes effect with the next pass: a pass that is running still reaches the handler.</summary>
    public void Remove(ITimeHandler? handler)
    {
        if (handler is not null)
            _handlersToRemove.Add(handler);
    }

    /// <summary>Removes an owner's handlers from this clock, but not its child clocks.</summary>
    public void RemoveAll(object? obj)
    {
        if (obj is not null)
            _handlersToRemove.UnionWith(_handlers.Where(handler => ReferenceEquals(handler.RefObj, obj)));
    }

    /// <summary>
    /// Runs one pass over the tree of a root. An error of a frame loop or a check ends the pass and is passed on.
    /// </summary>
    public void Operate(OperateType type, float t)
    {
        if (_mode == OperateMode.Instructed)
            Run(type, t);
        else
            EngineLog.Error("非指令模式的TPKMTime不允许执行Operate方法。");
    }

    protected override void OnDispose()
    {
        foreach (var child in _children)
            child.Dispose();

        _children.Clear();
        _handlers.Clear();
        _handlersToRemove.Clear();
        _refObj = null;
    }

    private static void CheckObj(object? obj)
    {
        if (!TPKMUtil.CheckSObject(obj))
            EngineLog.Error("传入不支持的refObj,当前针对TPKMTime的操作将不会运行，且会在下一帧被移除释放");
    }

    private ITimeHandler AddLoop(object? obj, Action<float> frameLoopAction, OperateType phase, bool startNow)
    {
        ArgumentNullException.ThrowIfNull(frameLoopAction);
        _fixedTickEnabled |= phase == OperateType.FixedTick;
        _lateTickEnabled |= phase == OperateType.LateTick;
        return Add(new FrameLoopHandler(obj, frameLoopAction, phase), startNow);
    }

    private ITimeHandler Add(ITimeHandler handler, bool startNow)
    {
        CheckObj(handler.RefObj);
        _handlers.Add(handler);
        if (startNow)
            handler.Start();

        return handler;
    }

    // Both walks go by index over the live list: what a callback adds runs in the same pass.
    private void Run(OperateType type, float t)
    {
        DeltaTime = t;
        DropRemovedHandlers();
        for (var i = 0; i < _handlers.Count; i++)
        {
            if (_handlers[i].Mode == type)
                RunHandler(_handlers[i], t);
        }

        DropEndedChildren();
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.HasEnded)
                _hasEndedChildren = true;
            else
                child.Run(type, child.TimeScale * t);
        }
    }

    private void RunHandler(ITimeHandler handler, float t)
    {
        if (handler.IsRunning && !TPKMUtil.CheckObjectDestroyed(handler.RefObj))
            handler.Handle(t);

        if (handler.Complete)
            _handlersToRemove.Add(handler);
    }

    private void DropRemovedHandlers()
    {
        if (_handlersToRemove.Count == 0)
            return;

        var kept = 0;
        for (var i = 0; i < _handlers.Count; i++)
        {
            if (!_handlersToRemove.Contains(_handlers[i]))
                _handlers[kept++] = _handlers[i];
        }

        _handlers.RemoveRange(kept, _handlers.Count - kept);
        _handlersToRemove.Clear();
    }

    private void DropEndedChildren()
    {
        if (!_hasEndedChildren)
            return;

        _hasEndedChildren = false;
        _children.RemoveAll(static child => child.HasEnded);
        _fixedTickEnabled = _handlers.Exists(static handler => handler.Mode == OperateType.FixedTick);
        _lateTickEnabled = _handlers.Exists(static handler => handler.Mode == OperateType.LateTick);
    }
}

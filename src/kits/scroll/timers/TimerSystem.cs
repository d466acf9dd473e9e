namespace Lumwick.Orvu.Kits;

/// <summary>
/// Drives timers tied to owners, on a node of its own that is made on first use and kept across scenes. A timer goes with
/// its owner when that is an engine object that has been destroyed; a timeout goes once it has fired and stopped, one of no
/// time too, which would otherwise stay to the end of its owner, never to fire again.
/// </summary>
public sealed class TimerSystem : Main.SceneSingleton<TimerSystem>
{
    private readonly List<Item> _items = [];
    private SceneNode? _generalRefObj;
    private int _walk;

    public static SimpleTimer Timeout(object? refObj, float timeout, Action? onComplete) =>
        Instance.Register(refObj, SimpleTimerMode.Timeout, timeout, IgnoreCount(onComplete));

    public static SimpleTimer Timeout(float timeout, Action? onComplete, EngineObject? refObj = null) =>
        Timeout((object?)refObj, timeout, onComplete);

    /// <summary>A timer whose handler receives how many times it has fired.</summary>
    public static SimpleTimer Interval(object? refObj, float interval, Action<int>? onTrigger) =>
        Instance.Register(refObj, SimpleTimerMode.Interval, interval, onTrigger);

    public static SimpleTimer Interval(float interval, Action<int>? onTrigger, EngineObject? refObj = null) =>
        Interval((object?)refObj, interval, onTrigger);

    public static SimpleTimer FrameLoop(object? refObj, Action? onFrameLoop) =>
        Instance.Register(refObj, SimpleTimerMode.FrameLoop, 0, IgnoreCount(onFrameLoop));

    public static SimpleTimer FrameLoop(Action? onFrameLoop, EngineObject? refObj = null) =>
        FrameLoop((object?)refObj, onFrameLoop);

    public static SimpleTimer FixedFrameLoop(object? refObj, Action? onFrameLoop) =>
        Instance.Register(refObj, SimpleTimerMode.FixedFrameLoop, 0, IgnoreCount(onFrameLoop));

    public static SimpleTimer FixedFrameLoop(Action? onFrameLoop, EngineObject? refObj = null) =>
        FixedFrameLoop((object?)refObj, onFrameLoop);

    /// <summary>Removes every timer of that very owner.</summary>
    public static void RemoveTimer(object refObj)
    {
        var items = Instance._items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(items[i].refObject, refObj))
                items.RemoveAt(i);
        }
    }

    /// <summary>Removes the last registration of that timer.</summary>
    public static void RemoveTimer(SimpleTimer timer)
    {
        var items = Instance._items;
        var index = items.FindLastIndex(item => item.timer == timer);
        if (index >= 0)
            items.RemoveAt(index);
    }

    /// <summary>The number of registered timers.</summary>
    public int Count => _items.Count;

    protected override void OnCreated()
    {
        base.OnCreated();
        Node.Name = "[TimerSystem]";
        Scenes.ActiveChanged += OnActiveSceneChanged;
        OnActiveSceneChanged(default, default);
    }

    protected override void OnFrame() => Walk(fixedStep: false);

    protected override void OnFixedStep() => Walk(fixedStep: true);

    protected override void OnDestroyed() => Scenes.ActiveChanged -= OnActiveSceneChanged;

    private SimpleTimer Register(object? refObj, SimpleTimerMode mode, float time, Action<int>? handler)
    {
        var timer = new SimpleTimer(mode);
        _items.Add(new Item(timer, refObj ?? _generalRefObj!));
        if (handler is not null)
            timer.OnTrigger += handler;

        timer.Start(time);
        return timer;
    }

    /// <summary>
    /// From the last item to the first. Each walk stamps the items it has visited and the index is clamped to the count after
    /// every call, so that handlers that remove earlier items make the walk neither skip an item, visit one twice, nor read
    /// past the end.
    /// </summary>
    private void Walk(bool fixedStep)
    {
        var walk = ++_walk;
        for (var i = _items.Count - 1; i >= 0; i = Math.Min(i - 1, _items.Count - 1))
        {
            var item = _items[i];
            if (item.Walked == walk)
                continue;

            item.Walked = walk;
            if (item.timer.Completed || item.timer.HasRunOut || item.refObject is EngineObject { IsDestroyed: true })
            {
                _items.RemoveAt(i);
                continue;
            }

            if (fixedStep)
                item.timer.FixedTick();
            else
                item.timer.Update(Lumwick.Platform.Time.Delta);
        }
    }

    private void OnActiveSceneChanged(SceneHandle previous, SceneHandle next) =>
        _generalRefObj = new SceneNode("TimerSystemRefObj") { HideFlags = HideFlags.HideAndDontSave };

    private static Action<int>? IgnoreCount(Action? callback) => callback is null ? null : _ => callback();

    /// <summary>A timer and the owner it goes with.</summary>
    public sealed class Item(SimpleTimer timer, object refObject)
    {
        public readonly SimpleTimer timer = timer;
        public readonly object refObject = refObject;

        /// <summary>The last walk that visited the item.</summary>
        internal int Walked;
    }
}

using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Animation;

/// <summary>
/// Plays one keyframe animation on its node: steps a frame counter at the animation's rate, writes every channel's value of
/// the frame, raises the frame's events, and loops or completes. It runs on its own clock, not on the animator or the tweens.
/// </summary>
public partial class SimpleAnimation : SceneBehaviour, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler
{
    [Authored] private SimpleAnimationData? _data;

    /// <summary>After the last frame, start again instead of completing.</summary>
    public bool loop;

    public TriggerType triggerType = TriggerType.Manual;
    public UpdateType updateType = UpdateType.NormalUpdate;
    public bool ignoreTimeScale;

    /// <summary>Authored, but triggered plays run forward.</summary>
    public bool reversePlayWhenTriggered;

    /// <summary>A play by name reuses this player only for its own animation.</summary>
    public bool lockData;

    public KeptTransformValue.KeepType keepTransformValue;

    /// <summary>A factor of time.</summary>
    public float speedOverride = 1;

    /// <summary>Values that replace or extend the animation's variables from the next time data is set.</summary>
    public List<SimpleAnimationDataPair> customVars = [];

    private KeptTransformValue? _kept;
    private int _frame;
    private float _timeLeft;
    private bool _reverse;
    private List<SimpleAnimationDataPair>? _vars;
    private List<KeyValuePair<string, int>>? _events;

    // The names of the events of each frame, in the order of the list, so that a frame finds its own without a look at all.
    private Dictionary<int, string[]>? _eventsAt;
    private SimpleAnimationCurveTable? _curves;
    private Action? _onComplete;

    // Counts the plays, so that completion can tell whether a listener started a new one.
    private int _plays;
    private int _completing;

    public event Action<SimpleAnimation>? Complete;

    public event Action<SimpleAnimation, string, int>? FrameEvent;

    /// <summary>The phase of the frame that steps a player.</summary>
    public enum UpdateType
    {
        NormalUpdate,
        FixedTick,
        LateTick,
    }

    public string? AnimName => _data?.name;

    public SimpleAnimationData? Data => _data;

    public bool IsPlaying { get; private set; }

    public int CurrentFrameIndex => _frame;

    /// <summary>The frame counter over the animation's frames; 0 without data or frames to divide by.</summary>
    public float NormalizedTime => _data is { } data && data.length * data.frameRate is > 0 and var frames ? _frame / frames : 0;

    /// <summary>
    /// Assigns an animation and works out its variables, events and easing samples, at once or through the queue.
    /// </summary>
    public bool SetData(SimpleAnimationData? data, bool curveCacheQuickGen)
    {
        if (data is null)
            return false;

        _data = data;
        _vars = CombineVariables(data);
        _events = ExtractEvents(_vars);
        _eventsAt = _events.GroupBy(pair => pair.Value)
            .ToDictionary(frame => frame.Key, frame => frame.Select(pair => pair.Key).ToArray());
        _curves = null;
        if (curveCacheQuickGen)
        {
            _curves = SimpleAnimationCurveGen.QuickGen(data);
        }
        else
        {
            SimpleAnimationCurveGen.Generate(data, table =>
            {
                if (ReferenceEquals(_data, data))
                    _curves = table;
            });
        }

        return true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop(bool callCompleteEvent)
    {
        if (callCompleteEvent)
        {
            Finish();
            return;
        }

        IsPlaying = false;
        _frame = 0;
    }

    public void ReStart(bool callCompleteEvent)
    {
        if (callCompleteEvent)
            Finish();

        IsPlaying = false;
        _frame = 0;
        _onComplete = null;
        DoPlay(false);
    }

    /// <summary>
    /// Keeps the node's transform values, which the channels that <see cref="keepTransformValue"/> names start from.
    /// </summary>
    public void KeepTransformValue()
    {
        if (keepTransformValue == 0)
            return;

        (_kept ??= new()).UpdateValue(Transform);
    }

    /// <summary>The frame of the first event of that name, or -1.</summary>
    public int GetEventFrameIndex(string eventName)
    {
        foreach (var (name, frame) in _events ?? [])
        {
            if (name == eventName)
                return frame;
        }

        return -1;
    }

    /// <summary>The first variable of that key, of the animation itself or as combined with <see cref="customVars"/>.</summary>
    public SimpleAnimationDataPair? GetVariable(string key, bool originOnly) =>
        (originOnly ? _data?.varList : _vars)?.Find(pair => pair.key == key);

    public virtual void OnPointerDown(PointerEventData eventData) => Trigger(TriggerType.PointerDown);

    public virtual void OnPointerClick(PointerEventData eventData) => Trigger(TriggerType.PointerClick);

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>
    /// Raises <see cref="Complete"/>, then calls the play's own completion, which is cleared before either runs.
    /// </summary>
    protected virtual void OnComplete()
    {
        var callback = _onComplete;
        _onComplete = null;
        try
        {
            Complete?.Invoke(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, this);
        }

        Call(callback, this);
    }

    protected override void OnCreated()
    {
        if (!SetData(_data, curveCacheQuickGen: false))
            return;

        if (triggerType == TriggerType.ButtonClick && GetComponent<Button>() is { } button)
        {
            button.Clicked.AddListener(() =>
            {
                _onComplete = null;
                DoPlay(false);
            });
        }

        if (triggerType == TriggerType.Created)
            Trigger(TriggerType.Created);

        KeepTransformValue();
    }

    protected override void OnEnabled() => Trigger(TriggerType.Enabled);

    protected override void OnFrame()
    {
        if (updateType == UpdateType.NormalUpdate)
            Step(ignoreTimeScale ? Time.UnscaledDelta : Time.Delta);
    }

    protected override void OnFixedStep()
    {
        if (updateType == UpdateType.FixedTick)
            Step(ignoreTimeScale ? Time.UnscaledDelta : Time.Delta);
    }

    protected override void OnLateFrame()
    {
        if (updateType == UpdateType.LateTick)
            Step(ignoreTimeScale ? Time.UnscaledDelta : Time.Delta);
    }

    private static void Call(Action? callback, EngineObject? context)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, context);
        }
    }

    private List<SimpleAnimationDataPair> CombineVariables(SimpleAnimationData data)
    {
        var combined = new List<SimpleAnimationDataPair>(data.varList);
        if (customVars.Count == 0)
            return combined;

        // The first entry of each key, and of no key, as a search from the start finds it.
        var places = new Dictionary<string, int>();
        var unnamed = -1;
        for (var i = combined.Count - 1; i >= 0; i--)
        {
            if (combined[i].key is { } key)
                places[key] = i;
            else
                unnamed = i;
        }

        foreach (var custom in customVars)
        {
            var found = custom.key is { } key ? places.TryGetValue(key, out var index) : (index = unnamed) >= 0;
            if (found)
            {
                // A new entry, so that the animation's own list, which other players share, keeps its values.
                combined[index] = new() { key = custom.key, value = custom.value };
                continue;
            }

            if (custom.key is { } added)
                places[added] = combined.Count;
            else
                unnamed = combined.Count;

            combined.Add(custom);
        }

        return combined;
    }

    private static List<KeyValuePair<string, int>> ExtractEvents(List<SimpleAnimationDataPair> vars)
    {
        var events = new List<KeyValuePair<string, int>>();
        var named = new HashSet<string>();
        foreach (var pair in vars)
        {
            if (pair.key is not { Length: > 1 } key || key[0] != '@')
                continue;

            var name = key[1..];
            if (named.Add(name))
                events.Add(new(name, (int)pair.value));
        }

        return events;
    }

    private void Trigger(TriggerType trigger)
    {
        if (triggerType != trigger || _data is null)
            return;

        _onComplete = null;
        DoPlay(false);
    }
}

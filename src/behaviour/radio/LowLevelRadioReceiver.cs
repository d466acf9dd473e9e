/*
 * Subscribes a callback to a channel's basic and ranged topics on behalf of an owner object. The
 * public SetUp overloads all end in the protected one, which checks and stores its arguments and
 * then lets DoStartInternal choose the signal types to listen for. Basic signals go straight to
 * InvokeAction, while ranged ones must first pass IsInRange. A receiver serves one channel at a
 * time, so TearDown has to come before another SetUp.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Verdalis;

namespace CobaltMarten;

/// <summary>Hears the untyped broadcasts of one channel for an owner. Without a transform it hears no ranged ones.</summary>
public class LowLevelRadioReceiver
{
    protected IDestroyable? _refObj;
    protected Transform? _trans;
    protected Canvas? _uiCanvas;
    protected Delegate? _onDataReceived;
    protected bool _isReceiving;

    public void SetUp(string channelName, IDestroyable refObj, Action onDataReceived) =>
        SetUp(channelName, refObj, null, null, onDataReceived);

    public void SetUp(string channelName, IDestroyable refObj, Action<object?> onDataReceived) =>
        SetUp(channelName, refObj, null, null, onDataReceived);

    /// <summary>
    /// The cast to Delegate selects the protected overload; without it this method would call
    /// itself without end.
    /// </summary>
    public void SetUp(string channelName, IDestroyable refObj, Transform? trans, Canvas? uiCanvas, Action onDataReceived) =>
        SetUp(channelName, refObj, trans, uiCanvas, (Delegate)onDataReceived);

    public void SetUp(
        string channelName, IDestroyable refObj, Transform? trans, Canvas? uiCanvas, Action<object?> onDataReceived) =>
        SetUp(channelName, refObj, trans, uiCanvas, (Delegate)onDataReceived);

    /// <summary>Stops receiving by removing every bus subscription of the owner, also those that others made for it.</summary>
    public void TearDown()
    {
        _isReceiving = false;
        SignalBus.UnProbe(_refObj);
    }

    protected virtual void SetUp(
        string channelName, IDestroyable refObj, Transform? trans, Canvas? uiCanvas, Delegate onDataReceived)
    {
        if (_isReceiving)
            throw new InvalidOperationException("当前RadioReceiver已经在接收了");

        // The checks come before subscribing, and the flag is set last, so a SetUp with refused
        // arguments leaves the receiver free for another try.
        ArgumentNullException.ThrowIfNull(channelName);
        RadioHelper.CheckTransformInCanvas(trans, uiCanvas);
        _refObj = refObj ?? throw new ArgumentNullException(nameof(refObj));
        _onDataReceived = onDataReceived ?? throw new ArgumentNullException(nameof(onDataReceived));
        (_trans, _uiCanvas) = (trans, uiCanvas);
        // Needs the owner stored above, because Listen registers both subscriptions under it.
        DoStartInternal(channelName);
        _isReceiving = true;
    }

    /// <summary>Subscribes to the channel's basic and ranged topics.</summary>
    protected virtual void DoStartInternal(string channelName) =>
        Listen<RadioSignal, RangedRadioSignal>(channelName, (_, signal) => InvokeAction(signal.RawData), OnReceiveDataRanged);

    /// <summary>
    /// Repeats the check of SetUp on the stored pair, as the transform may have been moved out of
    /// the canvas since; it throws if so.
    /// </summary>
    protected void ValidateInfo() => RadioHelper.CheckTransformInCanvas(_trans, _uiCanvas);

    /// <summary>Whether a broadcast reaches this receiver's transform. Without one it always does.</summary>
    protected bool IsInRange<TSignal>(TSignal rrs)
        where TSignal : IRangedRadioSignal
    {
        if (!_trans.IsAlive())
            return true;

        var (origin, axes) = (rrs.Origin, rrs.RangeAffectAxes);
        // Without a live canvas on the signal, world positions are compared, even if this receiver
        // has a canvas. A range of 0 then reaches no receiver that has a transform.
        if (!rrs.UICanvas.IsAlive())
            return rrs.Range > 0 && Length(_trans.position - origin, axes) <= rrs.Range;

        // Canvas positions are divided by each canvas's own scale, so distances between two
        // different canvases would mean nothing.
        if (_uiCanvas.IsAlive() && _uiCanvas != rrs.UICanvas)
            return false;

        // Canvas origins have a z of 0, so z is left out whatever the signal's axes say. Here a
        // range of 0 still reaches a receiver at the very same spot.
        return Length(RadioHelper.PositionOf(_trans, _uiCanvas) - origin, axes with { z = 0 }) <= rrs.Range;
    }

    private protected void Listen<TBasic, TRanged>(
        string channelName, Action<SignalTopicInfo, TBasic> onBasic, Action<SignalTopicInfo, TRanged> onRanged)
    {
        // Both subscriptions share one owner, which lets TearDown remove them with a single call.
        SignalBus.Probe(RadioHelper.BuildTopic(channelName, isRanged: false), _refObj, onBasic);
        SignalBus.Probe(RadioHelper.BuildTopic(channelName, isRanged: true), _refObj, onRanged);
    }

    private protected void InvokeAction<TData>(TData data)
    {
        // The callback may take the exact type, any object or nothing. An int reaches an Action of
        // int unboxed but is boxed for an Action of object, which only the second case matches.
        switch (_onDataReceived)
        {
            case Action<TData> typed:
                typed(data);
                break;
            case Action<object?> untyped:
                untyped(data);
                break;
            case Action plain:
                plain();
                break;
        }
    }

    /// <summary>
    /// Axes switch components on or off and do not weight them: the offset (3, 4, 12) with axes (1,
    /// 1, 0) has length 5.
    /// </summary>
    private static float Length(Vector3 offset, Vector3 axes) =>
        new Vector3(axes.x > 0 ? offset.x : 0, axes.y > 0 ? offset.y : 0, axes.z > 0 ? offset.z : 0).Magnitude;

    private void OnReceiveDataRanged(SignalTopicInfo topic, RangedRadioSignal signal)
    {
        // IsInRange lets a receiver without a live transform hear everything, so the untyped
        // receiver has to rule that case out first. It also goes deaf to ranged signals once its
        // transform is destroyed.
        if (_trans.IsAlive() && IsInRange(signal))
            InvokeAction(signal.RawData);
    }
}

/// <summary>Hears the broadcasts of one type on one channel. Without a transform it hears every ranged one.</summary>
public class LowLevelRadioReceiver<T> : LowLevelRadioReceiver
{
    public void SetUp(string channelName, IDestroyable refObj, Action<T> onDataReceived) =>
        SetUp(channelName, refObj, null, null, onDataReceived);

    /// <summary>
    /// Only the base class has an overload that takes a Delegate, so the cast leads there and the
    /// call comes back through DoStartInternal below.
    /// </summary>
    public void SetUp(string channelName, IDestroyable refObj, Transform? trans, Canvas? uiCanvas, Action<T> onDataReceived) =>
        SetUp(channelName, refObj, trans, uiCanvas, (Delegate)onDataReceived);

    protected override void DoStartInternal(string channelName) =>
        Listen<RadioSignal<T>, RangedRadioSignal<T>>(channelName, (_, signal) => InvokeAction(signal.Data), OnReceiveDataRanged);

    private void OnReceiveDataRanged(SignalTopicInfo topic, RangedRadioSignal<T> signal)
    {
        if (IsInRange(signal))
            InvokeAction(signal.Data);
    }
}

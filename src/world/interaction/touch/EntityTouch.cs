/*
 * Pointer callbacks and a per-frame hold routine drive three flags, for press, move and hold, and
 * each step raises an event, runs the configured actions or calls the entity's move controller. A
 * press asks the touch processor for leave, then starts the routine, which turns a long press into
 * a hold or a move. Release settles the tap first, then ends hold, move and press in that order.
 * Losing focus, pausing or being disabled ends them through the same private methods with a null
 * pointer. Those methods do nothing when their flag is clear, so ending twice is harmless.
 */
using System.Collections;
using Lumwick.Platform.UI;
using static Lumwick.Orvu.SimWorld.EntityTouchConf;
using static Lumwick.Orvu.SimWorld.EntityTouchProcessor;

namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Turns the pointer events on an entity into a tap, a hold or a move. Fingers on one entity share one gesture.
/// </summary>
/// <remarks>When a gesture is cut short by <see cref="ResetEvent"/>, the events that end it carry no pointer.</remarks>
public class EntityTouch : SWBehavior, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A press of this many seconds is no longer a tap.</summary>
    public const float MIN_HOLD_WAIT_TIME = 0.2f;

    private EntityTouchConf? _interactData;
    private EntityMoveControllerBase? _dragCtrl;
    private bool _isDown;
    private bool _isDrag;
    private bool _isHold;
    private float _downTime;
    /// <summary>
    /// Stays set after the routine has run out by itself; only StopHoldRoutine clears it.
    /// </summary>
    private Routine? _holdCheckingRoutine;

    /// <summary>
    /// Like the click and the mouse-up event, raised only while the entity is tappable, so a
    /// MoveOnly entity stays silent here.
    /// </summary>
    public SimpleEvent<PointerEventData?> EventMouseDown { get; } = new();

    public SimpleEvent<PointerEventData?> EventClick { get; } = new();

    public SimpleEvent<PointerEventData?> EventMouseUp { get; } = new();

    /// <summary>
    /// Not raised when the hold mode is RedirectToMove, since that press becomes a move and never
    /// sets _isHold.
    /// </summary>
    public SimpleEvent<PointerEventData?> EventBeginHold { get; } = new();

    public SimpleEvent<PointerEventData?> EventEndHold { get; } = new();

    /// <summary>
    /// TapAndMove without a tapConf is not tappable, so such an entity only moves.
    /// </summary>
    public bool Tappable =>
        _interactData is { touchMode: TouchMode.TapOnly } or { touchMode: TouchMode.TapAndMove, tapConf: not null };

    public bool Holdable => TapConf is { Holdable: true };

    public bool Movable => _interactData is { Movable: true };

    public bool MoveOnly => _interactData is { touchMode: TouchMode.MoveOnly };

    /// <summary>
    /// Null while the entity is not tappable, which also switches off the actions read through it.
    /// </summary>
    private TapData? TapConf => Tappable ? _interactData?.tapConf : null;

    // Any listener or action may destroy the entity in the middle of a gesture.
    private EntityMoveControllerBase? Mover => Entity.IsInPlay() ? _dragCtrl : null;

    private bool IsPaused => TimeZone is { Paused: true };

    /// <summary>
    /// Strictly less: a press of 0.1 s is short, one of exactly 0.2 s is not.
    /// </summary>
    private bool IsShortPress => Time.RealNow - _downTime < MIN_HOLD_WAIT_TIME;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // A refused press leaves _isDown false, so its release raises neither a click nor a
        // mouse-up.
        if (IsPaused || !CheckTouchable(TouchType.Tap, eventData))
            return;

        _downTime = Time.RealNow;
        _isDown = true;
        if (Tappable)
            Announce(EventMouseDown, eventData, TapConf?.onDown);

        // A further press during the gesture cancels the pending hold instead of starting a second
        // one. _isDown is read again because a listener of the announcement above may have reset
        // the gesture.
        if (_holdCheckingRoutine is not null)
            StopHoldRoutine();
        else if (_isDown && Holdable)
            _holdCheckingRoutine = StartRoutine(HoldRoutine(eventData));

        if (!Movable)
            return;

        Mover?.InvokeMouseDown(eventData);
        // With no tap to tell apart, the move starts at once, but it still needs its own leave for
        // a drag.
        if (MoveOnly)
            OnBeginDrag(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Must come before DoPointerUp, which clears _isDown; otherwise no click would ever be
        // raised.
        if (_isDown && !_isDrag && Tappable && IsShortPress)
            Announce(EventClick, eventData, TapConf?.onTap);

        DoEndHold(eventData);
        if (_isDrag)
            OnEndDrag(eventData);

        DoPointerUp(eventData);
    }

    /// <summary>
    /// A move that began at the press, or out of a hold, begins once more when the pointer passes the threshold.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (IsPaused || !CheckTouchable(TouchType.Drag, eventData) || !Movable)
            return;

        _isDrag = true;
        Mover?.InvokeBeginDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsPaused || !_isDrag)
            return;

        // Movability can be lost halfway through; the null pointer then makes the mover undo the
        // move.
        if (Movable)
            Mover?.InvokeDrag(eventData);
        else
            DoEndDrag(null);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => DoEndDrag(eventData);

    /// <summary>Ends the press, move and hold in progress. A move is undone.</summary>
    public void ResetEvent()
    {
        // The press goes first because ending it also stops the hold routine, so no hold can begin
        // during the rest of the reset.
        DoPointerUp(null);
        DoEndDrag(null);
        DoEndHold(null);
    }

    protected override void OnCreated()
    {
        _interactData = Entity?.GetSection<EntityTouchConf>() ?? throw new NullReferenceException("无法找到EntityTouchConf配置");
        _dragCtrl = Entity.GetController<EntityMoveControllerBase>();
        TimeZone?.OnUpdate.AddListener(OnUpdate);
        TimeZone?.OnPauseStateChanged.AddListener(OnPause);
    }

    protected override void OnDisabled() => ResetEvent();

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
            ResetEvent();
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
            ResetEvent();
    }

    private void OnUpdate(TimeSession time)
    {
        // Runs in every update of the time zone, so the mover keeps working while the finger rests
        // and no drag event arrives.
        if (_isDrag && !IsPaused)
            Mover?.Update(time);
    }

    /// <summary>
    /// Units are asked only about a live entity. Without a processor the comparison is null !=
    /// false, which lets the touch through.
    /// </summary>
    private bool CheckTouchable(TouchType type, PointerEventData pointer) =>
        Entity.IsLive() && EntityTouchProcessor.InstanceMaybe?.RequestTouch(type, Entity, pointer) != false;

    /// <summary>
    /// Listeners run before the configured actions, which are skipped if a listener has destroyed
    /// the entity.
    /// </summary>
    private void Announce(SimpleEvent<PointerEventData?> happening, PointerEventData? pointer, List<IEntityActionConf?>? actions)
    {
        happening.Trigger(pointer);
        Entity.RunActionsIfLive(actions);
    }

    private void DoPointerUp(PointerEventData? pointer)
    {
        if (!_isDown)
            return;

        // Cleared before anything is announced, so a listener that calls ResetEvent does not end
        // the press a second time.
        _isDown = false;
        StopHoldRoutine();
        if (Tappable)
            Announce(EventMouseUp, pointer, TapConf?.onUp);

        if (Movable)
            Mover?.InvokeMouseUp(pointer);
    }

    private void DoEndDrag(PointerEventData? pointer)
    {
        if (!_isDrag)
            return;

        _isDrag = false;

        // An entity that has ceased to be movable goes back, or it would stay in the air, out of every finger's reach.
        if (pointer is not null && Movable)
            Mover?.InvokeEndDrag(pointer);
        else
            Mover?.InvokeResetDrag();
    }

    private void DoEndHold(PointerEventData? pointer)
    {
        if (!_isHold)
            return;

        _isHold = false;
        // Reads tapConf directly, not through TapConf, so a hold that ends because the entity
        // stopped being tappable still runs its end actions.
        Announce(EventEndHold, pointer, _interactData?.tapConf?.onHoldEnd);
    }

    private IEnumerator HoldRoutine(PointerEventData pointer)
    {
        while (CanBecomeHold() && IsShortPress)
            yield return null;

        // The wait also ends on release or drag, so the state is checked again before leave for a
        // hold is asked.
        if (!CanBecomeHold() || !CheckTouchable(TouchType.Hold, pointer))
            yield break;

        if (TapConf is { holdMode: TapData.HoldMode.RedirectToMove })
        {
            RedirectHoldToMove(pointer);
            yield break;
        }

        _isHold = true;
        Announce(EventBeginHold, pointer, TapConf?.onHoldStart);
        // Keeps watch in case the entity stops being holdable; after a normal release _isHold is
        // already false and the call below does nothing.
        while (_isHold && Holdable)
            yield return null;

        DoEndHold(null);
    }

    private bool CanBecomeHold() => _isDown && !_isDrag && Holdable;

    private void RedirectHoldToMove(PointerEventData pointer)
    {
        if (Movable)
            OnBeginDrag(pointer);
        else
            SimWorldMan.Logger.Error(this, "当前的HoldMode设置为RedirectToDrag，但没有配置可拖动的MoveConf，请检查EntityTouchConf配置！");
    }

    private void StopHoldRoutine()
    {
        _holdCheckingRoutine?.Stop();
        // Without this, the next press would take the stop branch in OnPointerDown and never start
        // a hold check.
        _holdCheckingRoutine = null;
    }
}

/*
 * Offers presses that no scene node takes to registered fallback handlers, on top of the standard
 * pointer and key input. OnUnhandledPress claims the pointer in _fallbackEventContext, ProcessDrag
 * turns its movement into BeginDrag and OnDrag, and Release sends PointerUp, then EndDrag, and
 * resets the context. These calls go through InvokeFallbackInputHandler, which drops events of a
 * pointer other than the claimed one. UpdateModule ends a running fallback drag early when the
 * focus is lost.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The standard input module, which also hands one press that no node takes to its fallback handlers.</summary>
public class SimWorldInputModule : StandardInputModule
{
    private readonly List<IFallbackInputHandler> _fallbackInputHandlers = [];
    private FallbackEventContext _fallbackEventContext = new();

    /// <summary>
    /// Replaces only the test for used input: the base class must still agree before the module
    /// activates.
    /// </summary>
    [Authored]
    private bool _forceModuleActive = false;

    /// <summary>
    /// This and the settings below pass straight through to Navigation, so the module holds no copy
    /// of them.
    /// </summary>
    public string horizontalAxis { get => Navigation.HorizontalAxis; set => Navigation.HorizontalAxis = value; }

    public string verticalAxis { get => Navigation.VerticalAxis; set => Navigation.VerticalAxis = value; }

    public string submitButton { get => Navigation.SubmitButton; set => Navigation.SubmitButton = value; }

    public string cancelButton { get => Navigation.CancelButton; set => Navigation.CancelButton = value; }

    public float inputActionsPerSecond { get => Navigation.MovesPerSecond; set => Navigation.MovesPerSecond = value; }

    public float repeatDelay { get => Navigation.RepeatDelay; set => Navigation.RepeatDelay = value; }

    private bool KeysAreUsed =>
        Input.WasButtonPressed(submitButton)
        || Input.WasButtonPressed(cancelButton)
        || Input.GetAxis(horizontalAxis) != 0
        || Input.GetAxis(verticalAxis) != 0;

    private static bool PointersAreUsed =>
        Input.Fingers.Count > 0 || Input.MouseDelta != Vector2.Zero || Input.WasPressed(MouseButton.Left);

    /// <summary>Whether a pointer has come far enough from its press, in pixels, for a drag to begin.</summary>
    public static bool ShouldStartDrag(Vector2 pressPosition, Vector2 currentPosition, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (currentPosition - pressPosition).SqrMagnitude >= threshold * threshold;

    /// <summary>Always true: without the focus, presses and drags are ended and no new ones begin.</summary>
    public bool ShouldIgnoreEventsOnNoFocus() => true;

    /// <summary>Not to be called from a handler.</summary>
    public void RegisterFallbackIputHandler(IFallbackInputHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (_fallbackInputHandlers.Contains(handler))
            throw new InvalidOperationException("duplicated handler");

        _fallbackInputHandlers.Add(handler);
    }

    /// <inheritdoc cref="RegisterFallbackIputHandler"/>
    public void RemoveFallbackIputHandler(IFallbackInputHandler? handler)
    {
        if (handler is not null)
            _fallbackInputHandlers.Remove(handler);
    }

    /// <summary>The node under the mouse.</summary>
    public SceneNode? GetCurrentFocusedSceneNode() => FindPointer(PointerEventData.LeftButtonId)?.CurrentHit.Node;

    public override bool ShouldActivateModule() =>
        base.ShouldActivateModule() && (_forceModuleActive || PointersAreUsed || KeysAreUsed);

    public override void UpdateModule()
    {
        if (EventSystem.HasFocus || !_fallbackEventContext.dragging)
            return;

        // A pointer that is no longer tracked gets no EndDrag from here.
        if (FindPointer(_fallbackEventContext.handlingId) is { } handled)
            EndFallbackDrag(handled);
    }

    protected override void OnUnhandledPress(PointerEventData pointer)
    {
        // A claimed id of zero or more shuts out further presses until a release resets the
        // context; a negative one lets the next unhandled press take over.
        if (!_fallbackEventContext.IsFree)
            return;

        // Stored before the call, because InvokeFallbackInputHandler compares it with the
        // pointer's id and would otherwise drop the press.
        _fallbackEventContext.handlingId = pointer.PointerId;
        InvokeFallbackInputHandler(FallbackEventType.PointerDown, pointer);
        // Set once the handlers have returned: if one throws on a fresh context, neither a drag
        // nor a PointerUp follows.
        _fallbackEventContext.mouseDown = true;
    }

    protected override void ProcessDrag(PointerEventData pointer)
    {
        // Runs first, so that the test of pointer.Dragging below sees the state the base class
        // leaves.
        base.ProcessDrag(pointer);

        // The buttons of a mouse move together, also those that are not pressed.
        if (!pointer.IsMoving || pointer.Dragging || (pointer.IsMouse && !Input.IsHeld(pointer.Button)))
            return;

        // The distance is compared squared: with a threshold of 10, a move from (0, 0) to (6, 8)
        // gives 36 + 64 = 100, which is just enough.
        if (_fallbackEventContext is { mouseDown: true, dragging: false }
            && pointer.DragTarget is null
            && ShouldStartDrag(pointer.PressPosition, pointer.Position, EventSystem.DragThreshold, pointer.UseDragThreshold))
        {
            InvokeFallbackInputHandler(FallbackEventType.BeginDrag, pointer);
            _fallbackEventContext.dragging = true;
        }

        // Not an else branch: the movement that begins the drag is also sent as its first OnDrag.
        if (_fallbackEventContext.dragging)
            InvokeFallbackInputHandler(FallbackEventType.OnDrag, pointer);
    }

    /// <summary>The release of any pointer frees the fallback handlers for the next press.</summary>
    protected override void Release(PointerEventData pointer)
    {
        // Comes before the EndDrag of the same release, so a handler must keep on PointerUp
        // whatever its EndDrag needs.
        if (pointer.PressTarget is null && _fallbackEventContext.mouseDown)
            InvokeFallbackInputHandler(FallbackEventType.PointerUp, pointer);

        base.Release(pointer);
        if (_fallbackEventContext.dragging)
            EndFallbackDrag(pointer);

        _fallbackEventContext = new();
    }

    private PointerEventData? FindPointer(int id) => Pointers.FirstOrDefault(pointer => pointer.PointerId == id);

    private void EndFallbackDrag(PointerEventData pointer)
    {
        InvokeFallbackInputHandler(FallbackEventType.EndDrag, pointer);
        // Keeps Release from ending a drag again that UpdateModule has ended. mouseDown stays set,
        // so the release can still send PointerUp.
        _fallbackEventContext.dragging = false;
    }

    private void InvokeFallbackInputHandler(FallbackEventType type, PointerEventData pointer)
    {
        if (pointer.PointerId != _fallbackEventContext.handlingId)
            return;

        // Handlers run in the order of registration. Adding or removing one during the loop
        // changes the list, and the foreach then throws InvalidOperationException.
        foreach (var handler in _fallbackInputHandlers)
        {
            switch (type)
            {
                case FallbackEventType.PointerDown:
                    handler.OnPointerDown(pointer);
                    break;
                case FallbackEventType.PointerUp:
                    handler.OnPointerUp(pointer);
                    break;
                case FallbackEventType.BeginDrag:
                    handler.BeginDrag(pointer);
                    break;
                case FallbackEventType.OnDrag:
                    handler.OnDrag(pointer);
                    break;
                case FallbackEventType.EndDrag:
                    handler.EndDrag(pointer);
                    break;
            }
        }
    }

    /// <summary>The one press that the fallback handlers follow.</summary>
    private struct FallbackEventContext()
    {
        /// <summary>
        /// Set by new() but not by default, which would leave 0 here and make IsFree false before
        /// any press.
        /// </summary>
        public int handlingId = PointerEventData.LeftButtonId;
        public bool dragging;
        /// <summary>
        /// True from the end of the PointerDown calls until the next release.
        /// </summary>
        public bool mouseDown;

        /// <summary>A mouse button is served, but keeps no other pointer out.</summary>
        public readonly bool IsFree => handlingId < 0;
    }
}

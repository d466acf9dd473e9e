/*
 * Turns the state of fingers, mouse and keys into UI events, once per Process call. The selected
 * node gets its update first, then come the fingers, or the mouse when there are none, and
 * navigation goes last. Each pointer passes through ProcessPointer, which hovers, presses, and
 * then either releases or drags. What must last between frames sits in the pointer's record: Press
 * fills in the targets, ProcessDrag can give up the press, and Release clears the rest. Losing
 * focus or leaving the module ends open presses through AbandonPointers.
 */
namespace Lumwick.Platform.UI;

/// <summary>Sends the events of fingers, mouse and keys. Subclasses can add to a press, a drag and a release.</summary>
public class StandardInputModule : PointerInputModule
{
    private const float DoubleClickSeconds = 0.3f;

    [Authored]
    public KeyNavigation Navigation { get; set; } = new();

    public override void ActivateModule() => EventSystem.Select(EventSystem.Selected ?? EventSystem.FirstSelected);

    public override void DeactivateModule()
    {
        AbandonPointers();
        EventSystem.Select(null);
    }

    public override void Process()
    {
        if (!EventSystem.HasFocus)
        {
            AbandonPointers();
            return;
        }

        var keysUsed = Navigation.UpdateSelected(EventSystem);
        if (Input.Fingers.Count > 0)
            ProcessFingers();
        else if (Input.MousePresent)
            ProcessMouse();

        if (!keysUsed && EventSystem.SendNavigationEvents)
            Navigation.Navigate(EventSystem);
    }

    protected virtual void Press(PointerEventData pointer)
    {
        var node = pointer.CurrentHit.Node;
        pointer.EligibleForClick = true;
        pointer.Delta = Vector2.Zero;
        pointer.UseDragThreshold = true;
        pointer.Dragging = false;
        pointer.PressPosition = pointer.Position;
        pointer.PressHit = pointer.CurrentHit;
        // Runs before the down event, so that a handler which selects its own node is not
        // deselected again.
        DeselectIfElsewhere(pointer);

        var pressed = UIEvents.PointerDown.Bubble(node, pointer);
        var clickable = UIEvents.PointerClick.FindHandler(node);
        if (pressed is null)
            OnUnhandledPress(pointer);

        pressed ??= clickable;
        var now = Time.UnscaledNow;
        // The gap is measured from the previous press, not the first: while the target matches,
        // presses at 1.0, 1.2 and 1.4 seconds count 1, 2 and 3.
        var repeated = pressed == pointer.LastPressTarget && now - pointer.ClickTime < DoubleClickSeconds;
        pointer.ClickCount = repeated ? pointer.ClickCount + 1 : 1;
        pointer.ClickTime = now;
        pointer.PressTarget = pressed;
        pointer.RawPressNode = node;
        pointer.ClickTarget = clickable;
        pointer.DragTarget = UIEvents.Drag.FindHandler(node);
        // Sent after UseDragThreshold is set, so a handler that clears it lets the drag begin with
        // the first movement.
        UIEvents.InitializePotentialDrag.Send(pointer.DragTarget, pointer);
    }

    /// <summary>Called for a press that no node has a pointer-down handler for.</summary>
    protected virtual void OnUnhandledPress(PointerEventData pointer)
    {
    }

    /// <summary>Called every frame for every pointer, pressed or not.</summary>
    protected virtual void ProcessDrag(PointerEventData pointer)
    {
        if (!pointer.IsMoving || pointer.DragTarget is null)
            return;

        if (!pointer.Dragging && HasPassedDragThreshold(pointer))
        {
            UIEvents.BeginDrag.Send(pointer.DragTarget, pointer);
            pointer.Dragging = true;
        }

        if (!pointer.Dragging)
            return;

        // A scroll view takes the press away from the button in it.
        if (pointer.PressTarget != pointer.DragTarget)
        {
            // Once the press is forgotten, the later release sends this node no click. A node that
            // is both press and drag target keeps its press.
            UIEvents.PointerUp.Send(pointer.PressTarget, pointer);
            ForgetPress(pointer);
        }

        UIEvents.Drag.Send(pointer.DragTarget, pointer);
    }

    protected virtual void Release(PointerEventData pointer)
    {
        var node = pointer.CurrentHit.Node;
        UIEvents.PointerUp.Send(pointer.PressTarget, pointer);
        // Compares handlers rather than hit nodes, so pressing a button's label and releasing on
        // its icon still clicks the button.
        if (pointer.EligibleForClick && UIEvents.PointerClick.FindHandler(node) == pointer.ClickTarget)
            UIEvents.PointerClick.Send(pointer.ClickTarget, pointer);

        var dragged = pointer.Dragging && pointer.DragTarget is not null;
        if (dragged)
            UIEvents.Drop.Bubble(node, pointer);

        // Leaves Dragging and DragTarget alone, as EndDrag still needs the target.
        ForgetPress(pointer);
        if (dragged)
            UIEvents.EndDrag.Send(pointer.DragTarget, pointer);

        pointer.Dragging = false;
        pointer.DragTarget = null;
        Hover(pointer, pointer.IsMouse && pointer.Button == MouseButton.Left ? node : null);
    }

    /// <summary>
    /// Measures from the press position, so slow movement adds up: with a threshold of 10, steps of
    /// 4 in one direction pass at the third, at 12.
    /// </summary>
    protected bool HasPassedDragThreshold(PointerEventData pointer) =>
        !pointer.UseDragThreshold || Vector2.Distance(pointer.PressPosition, pointer.Position) >= EventSystem.DragThreshold;

    private static void ForgetPress(PointerEventData pointer)
    {
        pointer.EligibleForClick = false;
        pointer.PressTarget = null;
        pointer.RawPressNode = null;
        pointer.ClickTarget = null;
    }

    private void ProcessFingers()
    {
        for (var i = 0; i < Input.Fingers.Count; i++)
        {
            var finger = ReadTouch(Input.Fingers[i]);
            ProcessPointer(finger);
            // Removed only after Release has used it; a later finger with the same id starts with
            // no old press and zero delta.
            if (finger.Released)
                RemoveRecord(finger.Pointer);
        }
    }

    private void ProcessMouse()
    {
        var left = ReadMouse(MouseButton.Left);
        ProcessPointer(left);
        ProcessPointer(ReadMouse(MouseButton.Right));
        ProcessPointer(ReadMouse(MouseButton.Middle));
        // The records of all three buttons carry the same scroll delta, so just one of them sends
        // it.
        if (left.Pointer.ScrollDelta != Vector2.Zero)
            UIEvents.Scroll.Bubble(left.Pointer.CurrentHit.Node, left.Pointer);
    }

    private void ProcessPointer(PointerFrame frame)
    {
        var pointer = frame.Pointer;
        if (pointer.Button == MouseButton.Left && !frame.Released)
            Hover(pointer, pointer.CurrentHit.Node);

        // Comes before the release, so a button pressed and released within one frame can still
        // click.
        if (frame.Pressed)
            Press(pointer);

        if (frame.Released)
            Release(pointer);
        else
            ProcessDrag(pointer);
    }

    /// <summary>Ends every press and drag without a click or a drop, because their release will not be seen.</summary>
    private void AbandonPointers()
    {
        while (Pointers.Count > 0)
        {
            var pointer = Pointers.First();
            // Removing the record before any handler runs makes the loop advance and keeps a
            // nested call from ending this pointer twice.
            RemoveRecord(pointer);
            // Without a hit, Release finds no node to match the click target or take a drop, and
            // its Hover call sends the exits.
            pointer.CurrentHit = default;
            if (pointer.EligibleForClick || pointer.Dragging)
                Release(pointer);
            else
                Hover(pointer, null);
        }
    }
}

namespace Lumwick.Platform.UI;

/// <summary>A pointer's record, brought up to this frame, with what its button did.</summary>
public readonly record struct PointerFrame(PointerEventData Pointer, bool Pressed, bool Released);

/// <summary>The base of modules that work with pointers: it keeps their records and sends enter and exit.</summary>
public abstract class PointerInputModule : InputModule
{
    private readonly Dictionary<int, PointerEventData> _records = [];
    private readonly List<RaycastResult> _hits = [];

    /// <summary>The records of the fingers that are down, and of the mouse buttons.</summary>
    protected IReadOnlyCollection<PointerEventData> Pointers => _records.Values;

    protected PointerFrame ReadTouch(Touch touch)
    {
        var pointer = GetRecord(touch.FingerId, touch.Position);
        pointer.CurrentHit = touch.Phase == TouchPhase.Canceled ? default : Raycast(pointer);
        return new PointerFrame(pointer, Pressed: touch.Phase == TouchPhase.Began, Released: touch.IsOver);
    }

    /// <summary>Read the left button first in each frame: the others share its ray cast.</summary>
    protected PointerFrame ReadMouse(MouseButton button)
    {
        var pointer = GetRecord(PointerEventData.LeftButtonId - (int)button, Input.MousePosition);
        pointer.Button = button;
        pointer.ScrollDelta = Input.ScrollDelta;
        pointer.CurrentHit = button != MouseButton.Left && _records.TryGetValue(PointerEventData.LeftButtonId, out var left)
            ? left.CurrentHit
            : Raycast(pointer);

        // The release itself may have passed in a frame in which fingers had the attention.
        var releaseMissed = !Input.IsHeld(button) && (pointer.EligibleForClick || pointer.Dragging);
        return new PointerFrame(pointer, Input.WasPressed(button), Input.WasReleased(button) || releaseMissed);
    }

    protected void RemoveRecord(PointerEventData pointer) => _records.Remove(pointer.PointerId);

    /// <summary>Sends exit to the nodes that the pointer leaves, then enter to those it reaches, innermost first.</summary>
    protected static void Hover(PointerEventData pointer, SceneNode? node)
    {
        if (pointer.EnteredNode == node)
            return;

        var hovered = pointer.Hovered;
        while (hovered.Count > 0 && node.IfAlive()?.Transform.IsWithin(hovered[0].Transform) != true)
        {
            var left = hovered[0];
            hovered.RemoveAt(0);
            UIEvents.PointerExit.Send(left, pointer);
        }

        pointer.EnteredNode = node;
        for (var depth = 0; node.IsAlive() && !hovered.Contains(node); node = node.Parent)
        {
            hovered.Insert(depth++, node);
            UIEvents.PointerEnter.Send(node, pointer);
        }
    }

    /// <summary>Clears the selection unless the press belongs to the selected node.</summary>
    protected void DeselectIfElsewhere(PointerEventData pointer)
    {
        if (UIEvents.Select.FindHandler(pointer.CurrentHit.Node) != EventSystem.Selected)
            EventSystem.Select(null, pointer);
    }

    private PointerEventData GetRecord(int id, Vector2 position)
    {
        if (!_records.TryGetValue(id, out var pointer))
            _records[id] = pointer = new PointerEventData(EventSystem) { PointerId = id, Position = position };

        pointer.Used = false;
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        return pointer;
    }

    private RaycastResult Raycast(PointerEventData pointer)
    {
        EventSystem.RaycastAll(pointer, _hits);
        var front = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return front;
    }
}

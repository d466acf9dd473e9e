namespace Lumwick.Platform.UI;

/// <summary>
/// The one record of a finger or mouse button, which lasts from its press to its release and which handlers may change.
/// </summary>
public class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public const int LeftButtonId = -1;
    public const int RightButtonId = -2;
    public const int MiddleButtonId = -3;

    /// <summary>The finger's id, from 0, or that of a mouse button.</summary>
    public int PointerId { get; set; } = LeftButtonId;

    /// <summary>Left for a finger.</summary>
    public MouseButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>The movement in this frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>What is under the pointer now.</summary>
    public RaycastResult CurrentHit { get; set; }

    /// <summary>What was under the pointer when it was pressed.</summary>
    public RaycastResult PressHit { get; set; }

    /// <summary>The innermost node that the pointer has entered.</summary>
    public SceneNode? EnteredNode { get; set; }

    /// <summary>The entered node and its ancestors.</summary>
    public List<SceneNode> Hovered { get; } = [];

    /// <summary>The node that will be told of the release.</summary>
    public SceneNode? PressTarget
    {
        get;
        set
        {
            if (field != value)
                (LastPressTarget, field) = (field, value);
        }
    }

    public SceneNode? LastPressTarget { get; private set; }

    /// <summary>The node that was hit by the press, whether or not it handles anything.</summary>
    public SceneNode? RawPressNode { get; set; }

    public SceneNode? ClickTarget { get; set; }

    public SceneNode? DragTarget { get; set; }

    public bool EligibleForClick { get; set; }

    /// <summary>The number of presses in quick succession on the same node: 2 for a double click.</summary>
    public int ClickCount { get; set; }

    /// <summary>The unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    public bool IsMouse => PointerId < 0;

    public bool IsMoving => Delta.SqrMagnitude > 0;

    /// <summary>The camera through which the press hit; null for an overlay canvas.</summary>
    public Camera? PressCamera => PressHit.Camera;

    /// <summary>The camera through which the pointer hits now; null for an overlay canvas.</summary>
    public Camera? CurrentCamera => CurrentHit.Camera;
}

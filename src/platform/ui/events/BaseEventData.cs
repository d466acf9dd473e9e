namespace Lumwick.Platform.UI;

/// <summary>What every event carries. The records are reused: a handler that needs the values later copies them.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    /// <summary>Set by a handler of the selected node to keep the same keys from also moving or submitting.</summary>
    public bool Used { get; set; }
}

/// <summary>The way in which a direction key points.</summary>
public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>A step with the direction keys.</summary>
public class AxisEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }

    public MoveDirection Direction { get; set; } = MoveDirection.None;
}

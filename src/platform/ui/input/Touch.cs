namespace Lumwick.Platform.UI;

/// <summary>What a finger did in this frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A button of the mouse.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
}

/// <summary>One finger in one frame. Its id is the lowest that was free when it came down.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 Delta = default)
{
    /// <summary>True for the touch that stands for the left mouse button.</summary>
    public bool IsMouse { get; init; }

    public bool IsOver => Phase is TouchPhase.Ended or TouchPhase.Canceled;
}

namespace Lumwick.GamePlay;

/// <summary>Which pointer a component listens to.</summary>
public enum PointerMode
{
    Mouse,
    Touch,
}

/// <summary>A mouse button by its number.</summary>
public enum MouseType
{
    Left,
    Right,
    Middle,
}

/// <summary>The button event that fires.</summary>
public enum MouseTriggerType
{
    Down,
    Up,
    Click,
    Press,
}

/// <summary>Whether the pointer must stand still, must move, or may do either.</summary>
public enum MouseMoveType
{
    All,
    Wait,
    Move,
}

/// <summary>The touch phase that fires.</summary>
public enum TouchTriggerType
{
    Began,
    Touch,
    Ended,
}

/// <summary>Whether a touch must stand still, must move, or may do either.</summary>
public enum TouchMoveType
{
    All,
    Wait,
    Move,
}

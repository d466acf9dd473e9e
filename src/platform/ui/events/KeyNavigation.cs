/*
 * Polls the axes and buttons and sends what they say to the selected node. UpdateSelected goes
 * first, and its result tells the caller whether a handler has claimed the keys; Navigate then
 * tries a move before submit and cancel. The fields about the last move carry the repeat timing
 * from one call to the next.
 */
namespace Lumwick.Platform.UI;

/// <summary>
/// Sends the selected node its events from the keyboard: update, move (repeated while held), submit and cancel.
/// </summary>
public sealed class KeyNavigation
{
    private const float DeadZone = 0.6f;

    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    public string SubmitButton = "Submit";
    public string CancelButton = "Cancel";
    public float MovesPerSecond = 10;

    /// <summary>Seconds between the first move and its first repetition.</summary>
    public float RepeatDelay = 0.5f;

    private BaseEventData? _event;
    private Vector2 _lastMove;
    private float _lastMoveTime = float.NegativeInfinity;
    private int _movesInARow;

    /// <summary>Returns whether a handler has used the keys of this frame.</summary>
    public bool UpdateSelected(EventSystem system)
    {
        var data = FreshEvent(system);
        UIEvents.UpdateSelected.Send(system.Selected, data);
        return data.Used;
    }

    public void Navigate(EventSystem system)
    {
        // A move that a handler marks as used suppresses submit and cancel in this call.
        if (Move(system))
            return;

        if (Input.WasButtonPressed(SubmitButton))
            UIEvents.Submit.Send(system.Selected, FreshEvent(system));

        if (Input.WasButtonPressed(CancelButton))
            UIEvents.Cancel.Send(system.Selected, FreshEvent(system));
    }

    private static MoveDirection DirectionOf(Vector2 move)
    {
        // A tie counts as vertical: (0.7, 0.7) gives Up.
        if (Math.Abs(move.x) > Math.Abs(move.y))
            return move.x > 0 ? MoveDirection.Right : MoveDirection.Left;

        return move.y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private bool Move(EventSystem system)
    {
        var move = new Vector2(Input.GetAxis(HorizontalAxis), Input.GetAxis(VerticalAxis));
        if (move.Magnitude < DeadZone)
        {
            _movesInARow = 0;
            return false;
        }

        var sameWay = Vector2.Dot(move, _lastMove) > 0;
        // With the defaults, a held key moves at 0 s, after 0.5 s, then every 0.1 s. A turn of 90
        // degrees or more skips the long delay but still waits 0.1 s.
        var wait = sameWay && _movesInARow == 1 ? RepeatDelay : 1 / MovesPerSecond;
        if (Time.UnscaledNow <= _lastMoveTime + wait)
            return false;

        _movesInARow = sameWay ? _movesInARow + 1 : 1;
        _lastMoveTime = Time.UnscaledNow;
        _lastMove = move;
        var data = new AxisEventData(system) { MoveVector = move, Direction = DirectionOf(move) };
        UIEvents.Move.Send(system.Selected, data);
        return data.Used;
    }

    /// <summary>
    /// One record serves update, submit and cancel, so Used is cleared lest an earlier handler's
    /// claim carry over.
    /// </summary>
    private BaseEventData FreshEvent(EventSystem system)
    {
        _event ??= new BaseEventData(system);
        _event.Used = false;
        return _event;
    }
}

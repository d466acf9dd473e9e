using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Fires once when a drag that began on its node has travelled far enough up, down, left or right. The direction is that of
/// the last step; the travel is measured from where the press began. The gesture belongs to the pointer that pressed while
/// none held it, until that pointer lifts or the node is hidden, which an inactive node is never told of.
/// </summary>
public sealed class SlideEvent : SceneBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int DefaultId = 100;

    private Direction _direction;
    private float _disX;
    private float _disY;
    private float _dx;
    private float _dy;
    private float _dis;
    private Vector2 _startDragPosition;
    private Vector2 _currentDragPosition;
    private Vector2 _previousDragPosition;
    private bool _isStarting;
    private int _currentPointerId = DefaultId;
    private Action? _downAction;
    private Action? _dragAction;
    private Action? _completeAction;
    private Action? _upAction;
    private Action<Direction, PointerEventData>? _updateAction;

    public enum Direction
    {
        Null = 0,

        /// <summary>From bottom to top.</summary>
        从下到上 = 1,

        /// <summary>From top to bottom.</summary>
        从上到下 = 2,

        /// <summary>From right to left.</summary>
        从右到左 = 3,

        /// <summary>From left to right.</summary>
        从左到右 = 4,
    }

    /// <summary>The last measured travel along the axis tested last.</summary>
    public float Distance => _dis;

    public Vector2 Step => new(_dx, _dy);

    /// <summary>Whether a pointer holds the gesture, from its press until it lifts, its swipe completed or not.</summary>
    public bool IsHeld => _currentPointerId != DefaultId;

    /// <summary>The direction that completes the gesture; <see cref="Direction.Null"/> accepts all four.</summary>
    public SlideEvent SetDirection(Direction direction) => Chain(() => _direction = direction);

    public SlideEvent SetDisX(float pixels) => Chain(() => _disX = pixels);

    public SlideEvent SetDisY(float pixels) => Chain(() => _disY = pixels);

    public SlideEvent OnDown(Action? callback) => Chain(() => _downAction = callback);

    /// <summary>Called at every drag event, of whichever pointer.</summary>
    public SlideEvent OnDrag(Action? callback) => Chain(() => _dragAction = callback);

    public SlideEvent OnComplete(Action? callback) => Chain(() => _completeAction = callback);

    /// <summary>Told the direction of every drag step of the pointer that holds the gesture.</summary>
    public SlideEvent OnUpdate(Action<Direction, PointerEventData>? callback) => Chain(() => _updateAction = callback);

    /// <summary>Called when the pointer that holds the gesture lifts; a node hidden before that lets it go untold.</summary>
    public SlideEvent OnUp(Action? callback) => Chain(() => _upAction = callback);

    /// <summary>Closes the gesture and frees the pointer.</summary>
    public void ResetState() => (_isStarting, _currentPointerId) = (false, DefaultId);

    /// <summary>The direction of one step: vertical when it moved more up or down than sideways.</summary>
    public Direction JudgeDirection(Vector2 current, Vector2 previous)
    {
        (_dx, _dy) = (current.x - previous.x, current.y - previous.y);
        if (MathF.Abs(_dy) > MathF.Abs(_dx))
            return _dy > 0 ? Direction.从下到上 : Direction.从上到下;

        return _dx > 0 ? Direction.从左到右 : Direction.从右到左;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (_currentPointerId == DefaultId)
            _currentPointerId = eventData.PointerId;

        if (eventData.PointerId != _currentPointerId)
            return;

        _isStarting = true;
        _startDragPosition = _currentDragPosition = _previousDragPosition = eventData.Position;
        _downAction?.Invoke();
    }

    // Another pointer's steps would turn the way of the one that holds the gesture, judged against each other's places.
    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        _dragAction?.Invoke();
        if (eventData.PointerId != _currentPointerId)
            return;

        _currentDragPosition = eventData.Position;
        var direction = JudgeDirection(_currentDragPosition, _previousDragPosition);
        _previousDragPosition = _currentDragPosition;
        _updateAction?.Invoke(direction, eventData);
        if (!_isStarting)
            return;

        _dis = _currentDragPosition.y - _startDragPosition.y;
        if (MathF.Abs(_dis) > _disY && (direction == Direction.从上到下 && _dis < 0 || direction == Direction.从下到上 && _dis > 0))
            Complete(direction);

        _dis = _currentDragPosition.x - _startDragPosition.x;
        if (MathF.Abs(_dis) > _disX && (direction == Direction.从右到左 && _dis < 0 || direction == Direction.从左到右 && _dis > 0))
            Complete(direction);
    }

    // The owner's release frees the gesture, so that any pointer may open the next one.
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _currentPointerId)
            return;

        ResetState();
        _upAction?.Invoke();
    }

    protected override void OnCreated() => (_disX, _disY) = (Screen.Width / 20, Screen.Width / 10);

    // A hidden node is sent no release: the pointer that held it would keep it for good.
    protected override void OnDisabled() => ResetState();

    // The pointer keeps the closed gesture until it lifts, so that no other one opens the next while it still moves.
    private void Complete(Direction direction)
    {
        _isStarting = false;
        if (_direction == Direction.Null || _direction == direction)
            _completeAction?.Invoke();
    }

    private SlideEvent Chain(Action set)
    {
        set();
        return this;
    }
}

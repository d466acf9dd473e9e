using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Slides an interface element along the arc through three points and tells its angle and its progress from the arc's start
/// to its end. Angles are degrees in [0, 360), counted from the right, counter-clockwise.
/// </summary>
public sealed class ArcEvent : SceneBehaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
{
    private const float Pi = 3.1415927f;

    private Direction _direction;
    private RectTransform? _control;
    private Camera? _uiCamera;
    private Vector2 _centerPoint;
    private float _minAngle;
    private float _maxAngle;
    private float _totalMoveAngle;
    private float _controlAngle;
    private float _prevAngle;
    private float _radius;
    private RectTransform? _controlParent;
    private Action<PointerEventData>? _downAction;
    private Action<PointerEventData>? _beginDragAction;
    private Action<PointerEventData>? _dragAction;
    private Action<PointerEventData>? _dragEndAction;
    private Action<float>? _onAngleUpdateAction;
    private Action<float>? _onProgressUpdateAction;

    public enum Direction
    {
        /// <summary>Either sense.</summary>
        无 = 0,

        /// <summary>Clockwise only.</summary>
        顺时针 = 1,

        /// <summary>Counter-clockwise only.</summary>
        逆时针 = 2,
    }

    public float ControlAngle => _controlAngle;

    public Vector2 CenterPoint => _centerPoint;

    public float Radius => _radius;

    /// <summary>
    /// Lays the arc through the anchored positions of three elements, from the first to the third; the element stays.
    /// </summary>
    public ArcEvent Init(RectTransform point1, RectTransform point2, RectTransform point3, Camera? camera)
    {
        var (a, b, c) = (point1.AnchoredPosition, point2.AnchoredPosition, point3.AnchoredPosition);
        _centerPoint = GetCenterPoint(a, b, c);
        _radius = (a - _centerPoint).Magnitude;
        _minAngle = GetAngle360(_centerPoint, a);
        _maxAngle = GetAngle360(_centerPoint, c);
        _totalMoveAngle = _maxAngle - _minAngle;
        if (_totalMoveAngle < 0)
            _totalMoveAngle += 360;

        _uiCamera = camera;
        _control = Node.GetComponent<RectTransform>();
        _controlParent = Transform.Parent as RectTransform;
        return this;
    }

    public ArcEvent OnDown(Action<PointerEventData>? callback) => Chain(() => _downAction = callback);

    public ArcEvent OnBeginDrag(Action<PointerEventData>? callback) => Chain(() => _beginDragAction = callback);

    public ArcEvent OnDrag(Action<PointerEventData>? callback) => Chain(() => _dragAction = callback);

    public ArcEvent OnAngleUpdate(Action<float>? callback) => Chain(() => _onAngleUpdateAction = callback);

    /// <summary>Told the progress along the arc: 0 at its start, 1 at its end.</summary>
    public ArcEvent OnProgressUpdate(Action<float>? callback) => Chain(() => _onProgressUpdateAction = callback);

    public ArcEvent OnDragEnd(Action<PointerEventData>? callback) => Chain(() => _dragEndAction = callback);

    public ArcEvent SetDirection(Direction direction) => Chain(() => _direction = direction);

    /// <summary>Puts the element at a share of the arc, without telling anyone.</summary>
    public ArcEvent SetProgress(float progress) => Chain(() =>
    {
        _controlAngle = _minAngle + _totalMoveAngle * progress;
        Place();
    });

    /// <summary>The centre of the circle through three points.</summary>
    public static Vector2 GetCenterPoint(Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var d = 2 * (p1.x * (p2.y - p3.y) + p2.x * (p3.y - p1.y) + p3.x * (p1.y - p2.y));
        var (s1, s2, s3) = (p1.SqrMagnitude, p2.SqrMagnitude, p3.SqrMagnitude);
        return new Vector2(
            (s1 * (p2.y - p3.y) + s2 * (p3.y - p1.y) + s3 * (p1.y - p2.y)) / d,
            (s1 * (p3.x - p2.x) + s2 * (p1.x - p3.x) + s3 * (p2.x - p1.x)) / d);
    }

    /// <summary>The direction from one point to another, in degrees in (−180, 180].</summary>
    public static float GetAngle180(Vector2 from, Vector2 to) => MathF.Atan2(to.y - from.y, to.x - from.x) * 180 / Pi;

    /// <summary>The direction from one point to another, in degrees in [0, 360).</summary>
    public static float GetAngle360(Vector2 from, Vector2 to)
    {
        var angle = GetAngle180(from, to);
        return angle < 0 ? angle + 360 : angle;
    }

    public static Vector2 GetCirclePoint(Vector2 centre, float radius, float angle)
    {
        var radians = angle * Pi / 180;
        return centre + radius * new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>The angle of the pointer about the arc's centre, in the space of the element's parent.</summary>
    public float GetCurrentAngle(Vector2 screenPosition)
    {
        var local = _controlParent.IsAlive() && _controlParent.TryScreenToLocal(screenPosition, _uiCamera, out var point)
            ? point
            : screenPosition;
        return GetAngle360(_centerPoint, local);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        _prevAngle = GetCurrentAngle(eventData.Position);
        _downAction?.Invoke(eventData);
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => _beginDragAction?.Invoke(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        var angle = GetCurrentAngle(eventData.Position);
        var from = GetCirclePoint(_centerPoint, _radius, _prevAngle);
        var to = GetCirclePoint(_centerPoint, _radius, angle);
        var cross = (_centerPoint.x - from.x) * (to.y - from.y) - (_centerPoint.y - from.y) * (to.x - from.x);
        var clockwise = cross > 0;
        if (clockwise && _direction == Direction.逆时针 || !clockwise && _direction == Direction.顺时针)
            return;

        var delta = angle - _prevAngle;
        _prevAngle = angle;
        Move(delta);
        _dragAction?.Invoke(eventData);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _dragEndAction?.Invoke(eventData);

    private void Move(float delta)
    {
        var angle = _controlAngle + delta;
        if (angle > 360)
            angle -= 360;
        if (angle < 0)
            angle += 360;

        angle = ClampToArc(angle);
        _controlAngle = angle;
        _onAngleUpdateAction?.Invoke(angle);
        var travelled = angle - _minAngle;
        if (travelled < 0)
            travelled += 360;

        _onProgressUpdateAction?.Invoke(travelled / _totalMoveAngle);
        Place();
    }

    private float ClampToArc(float angle)
    {
        if (_minAngle <= _maxAngle)
            return Math.Clamp(angle, _minAngle, _maxAngle);

        // The arc crosses 0 degrees.
        if (angle >= _minAngle && angle <= 360 || angle >= 0 && angle <= _maxAngle)
            return angle;

        return MathF.Abs(angle - _minAngle) < MathF.Abs(angle - _maxAngle) ? _minAngle : _maxAngle;
    }

    private void Place()
    {
        if (_control.IsAlive())
            _control.AnchoredPosition = GetCirclePoint(_centerPoint, _radius, _controlAngle);
    }

    private ArcEvent Chain(Action set)
    {
        set();
        return this;
    }
}

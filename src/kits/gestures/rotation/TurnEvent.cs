using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Turns its node about one local axis as the pointer circles round the node's screen position, optionally in one sense only,
/// and with a spin that coasts to a stop after the release.
/// </summary>
public sealed class TurnEvent : SceneBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int DefaultId = 100;
    private const float LargestStep = 100;
    private const float CoastFrom = 3;
    private const float CoastUntil = 0.5f;
    private const float CoastDecay = 0.9f;
    private const float Pi = 3.1415927f;

    private int _dir = 1;
    private Action? _downAction;
    private Action<float>? _updateAction;
    private Action? _dragEndAction;
    private Camera? _camera;
    private bool _isContinue;
    private float _disAngle;
    private bool _lastAccepted;
    private Vector2 _originPosition;
    private Vector2 _currentDragPosition;
    private Vector2 _previousDragPosition;
    private bool _isDragEnd;
    private int _currentPointerId = DefaultId;
    private PointerEventData? _pointerEvent;
    private bool _isDowned;
    private float _vx;
    private float _vy;
    private float _hyp;
    private float _angle;
    private float _rad;

    public enum TurnDirectionType
    {
        /// <summary>Either sense.</summary>
        无方向 = 0,

        /// <summary>Clockwise.</summary>
        顺时针 = 1,

        /// <summary>Counter-clockwise.</summary>
        逆时针 = 2,
    }

    public enum TurnShaftType
    {
        x轴 = 0,
        y轴 = 1,
        z轴 = 2,
    }

    public TurnDirectionType TurnDirection { get; set; } = TurnDirectionType.顺时针;

    public TurnShaftType TurnShaft { get; set; } = TurnShaftType.z轴;

    /// <summary>Whether the pivot is taken again at every drag event, for a camera or node that moves.</summary>
    public bool IsSynchronizeCamera { get; set; }

    /// <summary>The last angle step, in degrees.</summary>
    public float DisAngle => _disAngle;

    public bool IsCoasting => _isDragEnd;

    /// <summary>The last vector from the pointer to the pivot, its length and its angle in degrees and radians.</summary>
    public (float X, float Y, float Length, float Degrees, float Radians) LastVector => (_vx, _vy, _hyp, _angle, _rad);

    public TurnEvent SetCamera(Camera? camera) => Chain(() => _camera = camera);

    public TurnEvent OnDown(Action? callback) => Chain(() => _downAction = callback);

    /// <summary>Told every accepted step, in degrees, before <see cref="DirectionRectify"/> turns its sign.</summary>
    public TurnEvent OnUpdate(Action<float>? callback) => Chain(() => _updateAction = callback);

    public TurnEvent OnDragEnd(Action? callback) => Chain(() => _dragEndAction = callback);

    public TurnEvent SetTurnDirection(TurnDirectionType direction) => Chain(() => TurnDirection = direction);

    public TurnEvent SetShaft(TurnShaftType shaft) => Chain(() => TurnShaft = shaft);

    /// <summary>Lets the spin coast after the release.</summary>
    public TurnEvent SetContinue() => Chain(() => _isContinue = true);

    /// <summary>Turns the node the other way round.</summary>
    public TurnEvent DirectionRectify() => Chain(() => _dir = -1);

    /// <summary>Not pressed, not coasting, coasting off, the pointer free.</summary>
    public void InIt() => (_isDowned, _isDragEnd, _isContinue, _currentPointerId) = (false, false, false, DefaultId);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (_currentPointerId == DefaultId)
            _currentPointerId = eventData.PointerId;

        if (eventData.PointerId != _currentPointerId)
            return;

        (_pointerEvent, _isDowned, _isDragEnd) = (eventData, true, false);
        _originPosition = Pivot();
        _currentDragPosition = _previousDragPosition = eventData.Position;
        _downAction?.Invoke();
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _currentPointerId)
            return;

        _pointerEvent = eventData;
        _currentDragPosition = eventData.Position;
        if (IsSynchronizeCamera)
            _originPosition = Pivot();

        _disAngle = AngleToPivot(_currentDragPosition) - AngleToPivot(_previousDragPosition);
        _lastAccepted = IsAccepted(_disAngle);
        if (_lastAccepted)
            Apply(_disAngle);

        _previousDragPosition = _currentDragPosition;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId == _currentPointerId)
            Release();
    }

    protected override void OnFrame()
    {
        if (!_isDragEnd)
            return;

        if (MathF.Abs(_disAngle) > CoastUntil)
        {
            _disAngle *= CoastDecay;
            Apply(_disAngle);
        }
        else
        {
            _isDragEnd = false;
        }
    }

    protected override void OnPause(bool paused)
    {
        if (!paused && _isDowned && _pointerEvent is not null)
            Release();
    }

    private void Release()
    {
        _isDowned = false;
        _currentPointerId = DefaultId;
        _dragEndAction?.Invoke();
        if (_isContinue && _lastAccepted && MathF.Abs(_disAngle) > CoastFrom)
            _isDragEnd = true;
    }

    private bool IsAccepted(float step) => MathF.Abs(step) < LargestStep && TurnDirection switch
    {
        TurnDirectionType.顺时针 => step < 0,
        TurnDirectionType.逆时针 => step > 0,
        _ => true,
    };

    private void Apply(float step)
    {
        var axis = TurnShaft switch
        {
            TurnShaftType.x轴 => Vector3.Right,
            TurnShaftType.y轴 => Vector3.Up,
            TurnShaftType.z轴 => Vector3.Forward,
            _ => Vector3.Zero,
        };
        if (axis != Vector3.Zero)
            Transform.Rotate(axis * (_dir * step), Space.Self);

        _updateAction?.Invoke(_disAngle);
    }

    private Vector2 Pivot() => (_camera.IfAlive() ?? Camera.Main)?.WorldToScreenPoint(Transform.position) ?? Vector2.Zero;

    /// <summary>The signed direction, in degrees, of the vector from the point to the pivot.</summary>
    private float AngleToPivot(Vector2 point)
    {
        (_vx, _vy) = (_originPosition.x - point.x, _originPosition.y - point.y);
        _hyp = MathF.Sqrt(_vx * _vx + _vy * _vy);
        _rad = MathF.Acos(_vx / _hyp);
        _angle = _rad * 180 / Pi;
        if (_vy < 0)
            _angle = -_angle;

        return _angle;
    }

    private TurnEvent Chain(Action set)
    {
        set();
        return this;
    }
}

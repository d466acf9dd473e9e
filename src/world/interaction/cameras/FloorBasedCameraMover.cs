using Lumwick.Platform.UI;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Pans its node's camera so that the point of the floor which a finger grabbed stays under that finger.</summary>
public class FloorBasedCameraMover : BaseCameraMover
{
    // Both are squared lengths.
    public const float EQUAL_TOLERANCE = 0.00005f;
    public const float MOVE_TOLERANCE = 0.0001f;

    /// <summary>A factor for each axis; 0 locks it.</summary>
    public Vector3 movableAxes = new(1, 0, 1);
    public TweenMethod tweenMethod;
    public FollowMode followMode;

    /// <summary>The share of the remaining way that the camera covers in a frame.</summary>
    public float lerpIntensity = 0.3f;

    /// <summary>What is left of the glide after each frame.</summary>
    public float attenuation = 0.9f;

    /// <summary>The floor passes through its position, with its up as the normal.</summary>
    public Transform? floor;

    private Vector3? _dragStart;
    private Vector3 _inertia;
    private Vector3 _camTargetPos;
    private int _pointerId;
    private bool _dragging;

    /// <summary>Whether the camera glides on after a release.</summary>
    public enum TweenMethod
    {
        Lerp,
        Inertia,
    }

    /// <summary>Whether the camera trails the finger.</summary>
    public enum FollowMode
    {
        Lerp,
        Immediate,
    }

    public override bool IsMoving => _dragging || (tweenMethod == TweenMethod.Inertia
        ? _inertia.SqrMagnitude > MOVE_TOLERANCE
        : followMode == FollowMode.Lerp && (_camTargetPos - NextPosition).SqrMagnitude > MOVE_TOLERANCE);

    private Vector3 NextPosition => Vector3.Lerp(Transform.position, _camTargetPos, lerpIntensity);

    private Camera Camera => field ??= GetComponent<Camera>() ?? throw Missing(nameof(Camera));

    private Transform Floor => floor ?? throw Missing(nameof(floor));

    public override bool CheckIsMoving(int pointerId) => pointerId == _pointerId && IsMoving;

    /// <summary>The point of the floor's plane at a screen position.</summary>
    public Vector3 GetWorldPosition(Vector2 screenPosition) =>
        PlaneUtil.GetPointToPlane(Camera.ScreenPointToRay(screenPosition), Floor);

    public override void OnPointerDown(PointerEventData eventData)
    {
        _dragStart = FloorPointUnder(eventData);
        SimWorldMan.Logger.Debug("camera grabs the floor at {0}", _dragStart);
    }

    public override void BeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _pointerId = eventData.PointerId;
        SimWorldMan.Logger.Debug("camera drag begins at {0}", _dragStart);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (MoveFor(eventData) is not { } move)
            return;

        _camTargetPos = Transform.position + move;
        if (followMode == FollowMode.Immediate)
            Transform.position = _camTargetPos;
    }

    public override void EndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (tweenMethod != TweenMethod.Inertia)
            return;

        // What the finger asks for beyond the last target is its last step.
        _inertia = MoveFor(eventData) + (Transform.position - _camTargetPos) ?? Vector3.Zero;
        _camTargetPos = Transform.position;
    }

    protected override void OnCreated()
    {
        _camTargetPos = Transform.position;
        base.OnCreated();
    }

    protected override void OnFrame()
    {
        if (Glide() || followMode == FollowMode.Lerp)
            Transform.position = NextPosition;
    }

    private bool Glide()
    {
        if (_dragging || tweenMethod != TweenMethod.Inertia)
            return false;

        if (_inertia.SqrMagnitude <= EQUAL_TOLERANCE)
        {
            _inertia = Vector3.Zero;
            return false;
        }

        _inertia *= attenuation;
        _camTargetPos += _inertia;
        return true;
    }

    /// <summary>The move of the camera that brings the grabbed point back under the pointer.</summary>
    private Vector3? MoveFor(PointerEventData pointer) =>
        _dragStart - FloorPointUnder(pointer) is { } gap ? Vector3.Scale(gap, movableAxes) : null;

    /// <summary>Null at and above the horizon.</summary>
    private Vector3? FloorPointUnder(PointerEventData pointer)
    {
        var ray = Camera.ScreenPointToRay(pointer.Position);
        return PlaneUtil.GetDistanceToPlane(ray, Floor) is >= 0 and < float.PositiveInfinity and var distance
            ? ray.GetPoint(distance)
            : null;
    }

    private InvalidOperationException Missing(string what) => new($"The camera mover on '{Name}' has no {what}.");
}

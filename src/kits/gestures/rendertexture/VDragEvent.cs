/*
 * Drags a node across a fixed plane by casting the texture camera's ray through the touch and
 * moving the node to where it meets the plane. The base's frame loop calls Began, Moved and Ended;
 * the first two go through Move, which applies the axis lock and then the optional area limit.
 * Init has to come before the other settings that depend on the camera, since it stores the camera
 * and lays a default plane. The setters return the instance, so calls can be chained.
 */
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Drags its node, in a scene drawn into a render texture, with the touch that began on it.</summary>
public sealed class VDragEvent : VBaseEvent
{
    private const string MissingBox = "物体未挂“BoxCollider”组件！！！";

    private readonly Vector3[] _corners = new Vector3[8];
    private bool _isUpdatePosition = true;
    private Action<VDragEvent>? _offsetAction;
    private Action<VDragEvent>? _downAction;
    private Action<VDragEvent>? _dragAction;
    private Action<VDragEvent>? _dragEndAction;
    private Plane _plane;
    private Vector2 _offset;
    private Vector3 _initOffset;
    private bool _isOffset;
    private LimitShaft _limitShaft;
    private LimitType _limitType;
    private BoxCollider? _areaLimitBoxCollider;
    private ScreenMargins _margins;
    private Vector2 _screenPosition;
    private bool _alwaysRefresh;

    public bool UpdatePositionState => _isUpdatePosition;

    public override void Init(Camera? screenCamera, RectTransform screen, Camera renderTextureCamera)
    {
        // The base call comes first because the default plane takes its normal from the camera
        // stored there. A repeated Init also replaces an earlier axis limit.
        base.Init(screenCamera, screen, renderTextureCamera);
        SetAxisLimit(LimitShaft.Plane, Vector3.Zero);
    }

    public override void Init(Camera? screenCamera, Transform point0, Transform point1, Camera renderTextureCamera)
    {
        base.Init(screenCamera, point0, point1, renderTextureCamera);
        SetAxisLimit(LimitShaft.Plane, Vector3.Zero);
    }

    /// <summary>
    /// Locks the axes, and lays the plane through the node with that normal; a zero normal is the texture camera's forward.
    /// </summary>
    public VDragEvent SetAxisLimit(LimitShaft shaft, Vector3 planeNormal)
    {
        _limitShaft = shaft;
        // The plane is laid once, through the node's position at this call; it does not follow a
        // later turn of the camera.
        _plane = DragPlane.Through(Transform.position, planeNormal, RenderTexutreCamera?.Transform.Forward ?? Vector3.Forward);
        return this;
    }

    public VDragEvent SetAreaLimit(BoxCollider? box)
    {
        (_areaLimitBoxCollider, _limitType) = (box, LimitType.Area);
        return this;
    }

    public VDragEvent SetAreaLimit(SceneNode node)
    {
        if (node.GetComponent<BoxCollider>() is { } box)
            return SetAreaLimit(box);

        // Without a box the limit set earlier, if any, stays in force.
        EngineLog.Error(MissingBox, this);
        return this;
    }

    public VDragEvent SetAreaLimit(Transform transform) => SetAreaLimit(transform.Node);

    public VDragEvent SetOffset(Vector2 offset)
    {
        (_offset, _isOffset) = (offset, true);
        return this;
    }

    public VDragEvent SetUpdatePositionState(bool state)
    {
        // False only stops the node from being moved: touches are still followed and callbacks
        // still run.
        _isUpdatePosition = state;
        return this;
    }

    public VDragEvent SetAreaRefresh(bool refresh)
    {
        _alwaysRefresh = refresh;
        return this;
    }

    public VDragEvent OnOffset(Action<VDragEvent>? callback)
    {
        _offsetAction = callback;
        return this;
    }

    public VDragEvent OnDown(Action<VDragEvent>? callback)
    {
        _downAction = callback;
        return this;
    }

    public VDragEvent OnDrag(Action<VDragEvent>? callback)
    {
        _dragAction = callback;
        return this;
    }

    public VDragEvent OnDragEnd(Action<VDragEvent>? callback)
    {
        _dragEndAction = callback;
        return this;
    }

    /// <summary>
    /// Where the texture camera's ray through the screen position meets the drag plane; its origin when parallel.
    /// </summary>
    public Vector3 GetPosition(Vector2 screenPosition)
    {
        var ray = GetRay(screenPosition);
        return DragPlane.TryMeet(_plane, ray, out var distance) ? ray.GetPoint(distance) : ray.Origin;
    }

    public override void Began(Vector2 screenPosition)
    {
        // Runs before the offset is read, so the callback can still call SetOffset for this very
        // press.
        _offsetAction?.Invoke(this);
        // Keeps the grabbed spot under the finger: a node at x = 5 grabbed at x = 4.8 stores 0.2,
        // and a later hit at 6 puts it at 6.2.
        if (!_isOffset)
            _initOffset = Transform.position - GetPosition(screenPosition);

        Move(screenPosition);
        _downAction?.Invoke(this);
    }

    public override void Moved(Vector2 screenPosition)
    {
        Move(screenPosition);
        _dragAction?.Invoke(this);
    }

    public override void Ended(Vector2 screenPosition) => _dragEndAction?.Invoke(this);

    protected override void OnPause(bool paused)
    {
        // A touch that vanished during the pause would leave DownState set and block new presses,
        // so the drag is ended at its last known position.
        if (!paused && DownState)
            End(_screenPosition);
    }

    private void Move(Vector2 screenPosition)
    {
        // Stored before the early return, because OnPause needs it even when the node is not being
        // moved.
        _screenPosition = screenPosition;
        if (!_isUpdatePosition)
            return;

        // A set offset shifts the touch on the screen before the ray is cast; the grab offset is
        // added in world space afterwards.
        var point = _isOffset ? GetPosition(screenPosition + _offset) : GetPosition(screenPosition) + _initOffset;
        Transform.position = _limitShaft.Follow(Transform.position, point);
        if (_limitType == LimitType.Area)
            AreaLimit();
    }

    private void AreaLimit()
    {
        if (RenderTexutreCamera is not { } camera)
            return;

        // The box is needed only for measuring; margins that are not stale are used without
        // looking at it.
        if (_margins.IsStale(_alwaysRefresh))
        {
            if (!_areaLimitBoxCollider.IsAlive())
                return;

            _margins.Measure(_areaLimitBoxCollider, camera, _corners);
        }

        Transform.position = camera.ScreenToWorldPoint(_margins.Clamp(camera.WorldToScreenPoint(Transform.position)));
    }
}

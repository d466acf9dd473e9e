using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Drags a scene object over a plane that a camera's rays meet, by default facing the camera through the object.
/// </summary>
public sealed class DragEvent3D : DragEventBase<DragEvent3D>
{
    private const string MissingCamera =
        "相机为空！可能是预制体或者场景里的物体静态挂上了该组件未初始化导致，也可能是使用了MainCamera进行传值导致";

    private Camera? _camera;
    private Plane _plane;
    private Vector3 _currentPosition;
    private Ray _ray;
    private float _distance;
    private float _maxDistance = float.MaxValue;
    private Vector3 _3dOffset;

    /// <summary>Along the last camera ray, to where it met the plane.</summary>
    public float Distance => _distance;

    /// <summary>Sets the camera and resets the lock to the plane facing it through the node.</summary>
    public DragEvent3D SetCamera(Camera? camera)
    {
        (_camera, AreaLimitCamera) = (camera, camera);
        return SetAxisLimit(LimitShaft.Plane, Vector3.Zero);
    }

    /// <summary>
    /// Locks the axes, and lays the plane through the node with that normal; a zero normal is the camera's forward.
    /// </summary>
    public DragEvent3D SetAxisLimit(LimitShaft shaft, Vector3 planeNormal)
    {
        LimitShaft = shaft;
        _plane = DragPlane.Through(Transform.position, planeNormal, (_camera ?? Camera.Main)?.Transform.Forward
            ?? Vector3.Forward);
        return this;
    }

    public DragEvent3D SetPlane(Plane plane)
    {
        _plane = plane;
        return this;
    }

    public DragEvent3D SetRayMaxDistance(float distance)
    {
        _maxDistance = distance;
        return this;
    }

    /// <summary>Added to every point of the pointer on the plane.</summary>
    public DragEvent3D Set3DOffset(Vector3 offset)
    {
        _3dOffset = offset;
        return this;
    }

    /// <summary>Where the last camera ray met the plane.</summary>
    public Vector3 GetPosition() => _ray.GetPoint(_distance);

    /// <summary>
    /// Casts the camera's ray through the screen point; true when it meets the plane in front, within the farthest distance.
    /// </summary>
    public bool IsRayCorrect(Vector2 screenPosition)
    {
        if (!_camera.IsAlive())
        {
            EngineLog.Error(MissingCamera, this);
            _camera = Camera.Main;
            if (_camera is null)
                return false;
        }

        _ray = _camera.ScreenPointToRay(new Vector3(screenPosition.x, screenPosition.y, 0));
        return DragPlane.TryMeet(_plane, _ray, out _distance) && _distance > 0 && _distance <= _maxDistance;
    }

    public override Vector3 WorldPointToScreen(Vector3 worldPoint) => ViewCamera?.WorldToScreenPoint(worldPoint) ?? Vector3.Zero;

    public override Vector3 ScreenPointToWorld(Vector3 screenPoint) =>
        ViewCamera?.ScreenToWorldPoint(screenPoint) ?? Vector3.Zero;

    protected override void GrabOffset(PointerEventData eventData)
    {
        if (IsRayCorrect(eventData.Position))
            InitOffset = Transform.position - GetPosition();
    }

    protected override void Move(PointerEventData eventData)
    {
        PointerEvent = eventData;
        if (!IsUpdatePosition)
            return;

        Vector3 point;
        if (IsOffset)
        {
            if (!IsRayCorrect(eventData.Position + Offset))
                return;

            point = GetPosition();
        }
        else
        {
            if (!IsRayCorrect(eventData.Position))
                return;

            point = GetPosition() + InitOffset;
        }

        _currentPosition = point + _3dOffset;
        Transform.position = LimitShaft.Follow(Transform.position, _currentPosition);
        LimitPosition();
    }

    private Camera? ViewCamera => _camera.IfAlive() ?? AreaLimitCamera.IfAlive();
}

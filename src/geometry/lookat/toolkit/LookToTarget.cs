using Lumwick.Orvu.MathLib;
using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Turns a pivot by a yaw about one axis and a pitch about another, each clamped, toward a target node or the pointer,
/// easing the looked-at direction by a fixed share each frame.
/// </summary>
public sealed class LookToTarget : SceneBehaviour
{
    public Transform? target;
    public Transform? pivot;

    /// <summary>The looking direction, in the pivot's local space.</summary>
    public Vector3 forward = Vector3.Forward;

    /// <summary>The yaw axis, in the pivot's local space.</summary>
    public Vector3 horizontalAxis = Vector3.Up;

    /// <summary>The pitch axis, in the pivot's local space.</summary>
    public Vector3 verticalAxis = Vector3.Right;
    public bool useCustomOriginRotation;

    /// <summary>Euler degrees.</summary>
    public Vector3 customOriginRotation;
    public bool lookTo = true;
    public Camera? mouseCamera;

    /// <summary>The pointer's depth as a share of the camera's distance to the pivot.</summary>
    public float mouseCameraZOffset = 0.5f;

    /// <summary>The share of the way to the wanted direction taken each frame.</summary>
    public float rotateSpeed = 0.4f;
    public float maxHorizontalAngle = 60;
    public float maxVerticalAngle = 60;

    private Quaternion _originRotation = Quaternion.Identity;
    private Vector3 _originForward;
    private Vector3 _originHorizontalAxis;
    private Vector3 _originVerticalAxis;
    private Vector3 _lastDirection;

    protected override void OnStart()
    {
        if (pivot is not { } node)
            return;

        _originRotation = node.rotation;
        if (useCustomOriginRotation)
        {
            var q = Quaternion.Euler(customOriginRotation);
            if (node.Parent is { } parent)
                q = parent.rotation * q;

            var inverse = Quaternion.Inverse(q);
            horizontalAxis = (inverse * Vector3.Up).Normalized;
            forward = (inverse * Vector3.Forward).Normalized;
            verticalAxis = (inverse * Vector3.Right).Normalized;
        }

        _originForward = node.rotation * forward;
        _originHorizontalAxis = node.rotation * horizontalAxis;
        _originVerticalAxis = node.rotation * verticalAxis;
        _lastDirection = _originForward;
    }

    protected override void OnLateFrame()
    {
        if (pivot is not { } node)
            return;

        var g = (TargetPoint(node) - node.position).Normalized;
        var yaw = VectorMath.GetProjectionAngle(_originForward, g, _originHorizontalAxis);
        var qa = Quaternion.AngleAxis(yaw, _originHorizontalAxis);
        // A negative limit allows no turn, as 0 does.
        var (yawLimit, pitchLimit) = (MathF.Max(maxHorizontalAngle, 0), MathF.Max(maxVerticalAngle, 0));
        var qc = Quaternion.AngleAxis(Math.Clamp(yaw, -yawLimit, yawLimit), _originHorizontalAxis);
        var pitch = VectorMath.GetProjectionAngle(qa * _originForward, g, qa * _originVerticalAxis);
        var qb = Quaternion.AngleAxis(Math.Clamp(pitch, -pitchLimit, pitchLimit), qc * _originVerticalAxis);
        var desired = (qb * (qc * _originForward)).Normalized;
        _lastDirection = Vector3.Slerp(_lastDirection, desired, rotateSpeed);
        LookTo(node, _lastDirection.Normalized);
    }

    private Vector3 TargetPoint(Transform node)
    {
        if (!lookTo)
            return node.position + _originForward;

        if (target.IsAlive())
            return target.position;

        if (mouseCamera is not { } camera)
            return node.position + _originForward;

        var depth = Vector3.Distance(camera.Transform.position, node.position) * mouseCameraZOffset;
        return camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition.x, Input.PointerPosition.y, depth));
    }

    private void LookTo(Transform node, Vector3 r)
    {
        var h = _originRotation * horizontalAxis;
        var y = VectorMath.GetProjectionAngle(_originForward, r, h);
        var yLocal = Quaternion.AngleAxis(y, horizontalAxis);
        var yWorld = Quaternion.AngleAxis(y, h);
        var f = yWorld * _originForward;
        var v = yWorld * (_originRotation * verticalAxis);
        var p = VectorMath.GetProjectionAngle(f, r, v);
        var pLocal = Quaternion.AngleAxis(p, verticalAxis);
        node.rotation = _originRotation * yLocal * pLocal;
    }
}

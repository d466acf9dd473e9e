using Lumwick.GamePlay;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Keeps a pivot's look as an Euler offset from its rest pose, moved by at most <see cref="LookAtBase.RotateSpeed"/> degrees a
/// second on each axis and clamped to the view limits, optionally compensating for a turning anchor.
/// </summary>
public sealed class LastLookAtTarget : LookAtBase
{
    /// <summary>The node whose turning since the reset is taken out of the look.</summary>
    public Transform? Anchor;
    public RunMode Mode = RunMode.LateTick;

    /// <summary>Updates by which the pivot follows the target late.</summary>
    public int DelayFrame;

    private Vector3 _lastEuler;
    private Matrix4x4 _virtualToObject = Matrix4x4.Identity;
    private Matrix4x4 _objectToVirtual = Matrix4x4.Identity;
    private Matrix4x4 _worldToVirtual = Matrix4x4.Identity;
    private Matrix4x4 _virtualToWorld = Matrix4x4.Identity;
    private Vector3 _initEuler;
    private Quaternion _initRotation = Quaternion.Identity;
    private Quaternion _actorRoataion = Quaternion.Identity;

    public enum RunMode
    {
        Update,
        FixedTick,
        LateTick,
    }

    public Matrix4x4 VirtualToObject => _virtualToObject;

    public Matrix4x4 ObjectToVirtual => _objectToVirtual;

    public Matrix4x4 WorldToVirtual => _worldToVirtual;

    public Matrix4x4 VirtualToWorld => _virtualToWorld;

    /// <summary>The look offset from the rest pose, in degrees.</summary>
    public Vector3 LastEuler => _lastEuler;

    /// <summary>True once the component has turned the pivot.</summary>
    public bool RunTime { get; private set; }

    /// <summary>The matrix that carries coordinates in frame 2 into frame 1 (for orthonormal axes).</summary>
    public static Matrix4x4 GetTransformMatrix(
        Vector3 x1, Vector3 y1, Vector3 z1, Vector3 c1, Vector3 x2, Vector3 y2, Vector3 z2, Vector3 c2)
    {
        var offset = c2 - c1;
        return new Matrix4x4(
            new Vector4(Vector3.Dot(x1, x2), Vector3.Dot(y1, x2), Vector3.Dot(z1, x2), 0),
            new Vector4(Vector3.Dot(x1, y2), Vector3.Dot(y1, y2), Vector3.Dot(z1, y2), 0),
            new Vector4(Vector3.Dot(x1, z2), Vector3.Dot(y1, z2), Vector3.Dot(z1, z2), 0),
            new Vector4(Vector3.Dot(x1, offset), Vector3.Dot(y1, offset), Vector3.Dot(z1, offset), 1));
    }

    /// <summary>Starts the delay count again; the queued targets stay.</summary>
    public void ResetDelay() => _frameCount = DelayFrame;

    /// <summary>Re-reads the pivot's rest pose and the matrices between its spaces.</summary>
    public void ResetTransform()
    {
        if (Pivot is not { } pivot)
            return;

        var f = SafeNormalize(VirtualForward);
        var u = SafeNormalize(VirtualUp);

        // The matrix whose rows are the declared axes carries the pivot's own coordinates into virtual ones; read the other
        // way round, a face declared along another axis than z would turn away from what it looks at.
        _objectToVirtual = GetTransformMatrix(
            Vector3.Cross(u, f), u, f, Vector3.Zero, Vector3.Right, Vector3.Up, Vector3.Forward, Vector3.Zero);
        _virtualToObject = _objectToVirtual.Inverse;
        _initRotation = pivot.localRotation;
        _virtualToWorld = pivot.LocalToWorld * _virtualToObject;
        _worldToVirtual = _objectToVirtual * pivot.WorldToLocal;
        _initEuler = pivot.localEulerAngles;
    }

    /// <summary>Takes the anchor's present rotation as its rest.</summary>
    public void ResetAnchor()
    {
        if (Anchor is { } anchor)
            _actorRoataion = anchor.rotation;
    }

    /// <summary>Wraps each component into [−180, 180] and adds them.</summary>
    public static Vector3 EulerAdd(Vector3 a, Vector3 b) => Wrap(a) + Wrap(b);

    protected override void OnCreated()
    {
        ResetTransform();
        ResetAnchor();
        _lastEuler = Vector3.Zero;
        _frameCount = DelayFrame;
    }

    protected override void OnFrame()
    {
        if (Mode == RunMode.Update)
            Turn();
    }

    protected override void OnFixedStep()
    {
        if (Mode == RunMode.FixedTick)
            Turn();
    }

    protected override void OnLateFrame()
    {
        if (Mode == RunMode.LateTick)
            Turn();
    }

    private void Turn()
    {
        RunTime = true;
        if (!CheckValid)
        {
            _inView = false;
            return;
        }

        if (!TryDelayedTarget(out var target))
            return;

        var pivot = Pivot!;
        var p = _worldToVirtual.MultiplyVector(SafeNormalize(target - pivot.position));
        if (Anchor is { } anchor)
            p = _actorRoataion * Quaternion.Inverse(anchor.rotation) * p;

        // Not looking aims at the rest pose; whether that counts as in view is then the test of the neutral direction alone.
        if (!Look)
            p = Vector3.Forward;

        var e = Wrap(Quaternion.LookRotation(p, Vector3.Up).EulerAngles);
        var offset = EulerAdd(e, -_lastEuler);
        var far = (target - pivot.position).SqrMagnitude > MaxDistance * MaxDistance;
        if (MathF.Abs(e.x) > MaxVerticalAngle || MathF.Abs(e.y) > MaxHorizontalAngle || far)
        {
            _inView = false;
            if (AutoRotateBack || far)
                offset = -_lastEuler;
        }
        else
        {
            _inView = true;
        }

        // A negative speed or limit allows no turn, as 0 does.
        var step = MathF.Max(RotateSpeed * Time.Delta, 0);
        var (pitch, yaw) = (MathF.Max(MaxVerticalAngle, 0), MathF.Max(MaxHorizontalAngle, 0));
        var limited = new Vector3(Math.Clamp(offset.x, -step, step), Math.Clamp(offset.y, -step, step),
            Math.Clamp(offset.z, -step, step));
        var next = EulerAdd(_lastEuler, limited);
        _lastEuler = new Vector3(Math.Clamp(next.x, -pitch, pitch), Math.Clamp(next.y, -yaw, yaw), next.z);
        pivot.localEulerAngles = EulerAdd(_initEuler, _initRotation * _virtualToObject.MultiplyVector(_lastEuler));
    }

    private static Vector3 Wrap(Vector3 v) =>
        new(MathUtils.NormalizeDeg(v.x, 360), MathUtils.NormalizeDeg(v.y, 360), MathUtils.NormalizeDeg(v.z, 360));
}

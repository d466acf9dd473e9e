using Lumwick.Orvu.MathLib;
using Tarnel;

namespace Lumwick.GamePlay;

/// <summary>
/// Turns a pivot node (a head, an eye) toward a target node or the pointer, within horizontal and vertical limits and a
/// distance, with a frame delay, a fade in and out, and a speed-limited or spherical approach. The pivot's own forward and up
/// axes are declared, so that models whose face does not point along their local z can be used.
/// </summary>
public sealed partial class LookAtTarget : SceneBehaviour
{
    private const float FadeEpsilon = 0.000001f;

    /// <summary>The node that is turned, by its local rotation.</summary>
    public Transform? Pivot;
    public LookType LookMode = LookType.Object;
    public Transform? Target;

    /// <summary>The camera whose screen the pointer is on, for <see cref="LookType.Screen"/>.</summary>
    public Camera? MouseCamera;

    /// <summary>How far in front of the camera the pointer's point lies.</summary>
    public float CameraDepth = 5;

    /// <summary>Look at the target; otherwise only turn back when <see cref="AutoRotateBack"/> is set.</summary>
    public bool Look;

    /// <summary>Kept with the settings; not read.</summary>
    public RunMode Sync = RunMode.MainThread;

    /// <summary>Take the virtual axes from the pivot's world axes seen from <see cref="ReferenceSpace"/>.</summary>
    public bool IndirectlyVirtualSpace;
    public Transform? ReferenceSpace;

    /// <summary>The pivot's forward axis in its own space.</summary>
    public Vector3 VirtualForward = Vector3.Forward;

    /// <summary>The pivot's up axis in its own space.</summary>
    public Vector3 VirtualUp = Vector3.Up;
    public RotateType RotateMode = RotateType.Full;

    [Authored] private float _fadeInOutTime;
    [Authored] private float _maxHorizontalAngle = 60;
    [Authored] private float _maxVerticalAngle = 60;
    [Authored] private float _maxDistance = 10;
    [Authored] private float _rotateSpeed = 1;

    /// <summary>Jump to the wanted rotation.</summary>
    public bool IgnoreSpeed;

    /// <summary>Approach by spherical interpolation; otherwise by a speed in degrees a second.</summary>
    public bool Slerp = true;

    /// <summary>Return to the first rotation when not looking, or when the target is out of reach.</summary>
    public bool AutoRotateBack;

    /// <summary>The tick in which the component runs.</summary>
    public UpdateMode Mode = UpdateMode.Late;
    [Authored] private int _delayFrame;

    /// <summary>Editor drawing of the axes and reach; a player draws nothing.</summary>
    public bool ShowGizmos;

    private RotateJob _job;
    private int _frameCount;
    private readonly Queue<Vector3> _delayBuffer = new();
    private bool _isStopping;
    private float _weight;

    /// <summary>What the pivot looks at.</summary>
    public enum LookType
    {
        Object,
        Screen,
    }

    /// <summary>Which axes of the up vector the look keeps.</summary>
    public enum RotateType
    {
        Full,
        XY,
        YZ,
        ZX,
    }

    /// <summary>Seconds of fade in and out; never negative.</summary>
    public float FadeInOutTime
    {
        get => _fadeInOutTime;
        set => _fadeInOutTime = value > 0 ? value : 0;
    }

    /// <summary>Degrees to either side, from 0 to 180.</summary>
    public float MaxHorizontalAngle
    {
        get => _maxHorizontalAngle;
        set => _maxHorizontalAngle = Math.Clamp(value, 0, 180);
    }

    /// <summary>Degrees up or down, from 0 to 90.</summary>
    public float MaxVerticalAngle
    {
        get => _maxVerticalAngle;
        set => _maxVerticalAngle = Math.Clamp(value, 0, 90);
    }

    /// <summary>How far away a target may be; never negative.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Math.Max(value, 0);
    }

    /// <summary>The interpolation factor a second, or degrees a second without <see cref="Slerp"/>; never negative.</summary>
    public float RotateSpeed
    {
        get => _rotateSpeed;
        set => _rotateSpeed = Math.Max(value, 0);
    }

    /// <summary>Ticks by which the target lags; setting it restarts the warm-up. Never negative.</summary>
    public int DelayFrame
    {
        get => _delayFrame;
        set => _frameCount = _delayFrame = Math.Max(value, 0);
    }

    public bool IsStopping => _isStopping;

    /// <summary>Where the pivot looks: the target node, or the pointer's point at <see cref="CameraDepth"/>.</summary>
    public Vector3 TargetPos => LookAtAim.Point(LookMode == LookType.Object, Target, MouseCamera, CameraDepth);

    public bool CheckValid() => LookAtAim.CanAim(Pivot, LookMode == LookType.Object, Target, MouseCamera);

    /// <summary>
    /// The matrix that takes the pivot's own directions into the virtual space. Seen from <see cref="ReferenceSpace"/>, its
    /// first three columns are the pivot's x (up × forward), up and forward axes there. With declared axes, the virtual x, up
    /// and forward seen from the pivot are its first three rows, so that the face's direction becomes the virtual forward.
    /// </summary>
    public Matrix4x4 GetObjectToVirtual()
    {
        if (!IndirectlyVirtualSpace)
        {
            return VectorMath.AxesMatrix(VirtualForward.Normalized, VirtualUp.Normalized).Transpose;
        }

        if (!ReferenceSpace.IsAlive() || !Pivot.IsAlive())
        {
            return VectorMath.AxesMatrix(Vector3.Forward, Vector3.Up);
        }

        var toReference = ReferenceSpace.WorldToLocal;
        var world = Pivot.LocalToWorld;
        return VectorMath.AxesMatrix(
            toReference.MultiplyVector(((Vector3)world.GetColumn(2)).Normalized).Normalized,
            toReference.MultiplyVector(((Vector3)world.GetColumn(1)).Normalized).Normalized);
    }

    /// <summary>Takes the pivot's present rotation as the first one and restarts the warm-up.</summary>
    public void OnDataModify()
    {
        var pivot = Pivot!;
        if (pivot.localScale.x == 0 || pivot.localScale.y == 0)
        {
            throw new InvalidOperationException(string.Format(null, "无法获取{0}旋转信息,缩放不能为0", pivot.Node.Name));
        }

        _job.objectToVirtual = GetObjectToVirtual().Rotation;
        _job.virtalToObject = Inverse(_job.objectToVirtual);
        _job.initRotation = pivot.localRotation;
        _job.invInitRotation = Inverse(_job.initRotation);
        _frameCount = _delayFrame;
        _delayBuffer.Clear();
    }

    /// <summary>Enables the component and starts from the pivot's present rotation; a restart fades in from nothing.</summary>
    public void DoFadeIn(bool restart)
    {
        Enabled = true;
        if (Pivot.IsAlive())
        {
            _job.localRotation[0] = Pivot.localRotation;
        }

        _weight = restart ? 0 : _weight;
        _isStopping = false;
    }

    /// <summary>Fades the look out; the component disables itself once it has.</summary>
    public void DoFadeOut() => _isStopping = true;

    public static float NormalizeRad(float rad) => MathUtils.NormalizeRad(rad);

    public static float NormalizeDeg(float deg, float range) => MathUtils.NormalizeDeg(deg, range);

    /// <summary>The inverse of a unit quaternion.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        // Clamped, because a w rounded just above 1 has no arc cosine.
        var theta = Math.Acos(Math.Clamp(q.w, -1.0, 1.0));
        var (a, b) = (Math.Sin(-theta), Math.Sin(theta));
        var c = (float)(a == b ? 1 : a / b);
        return new Quaternion(q.x * c, q.y * c, q.z * c, (float)Math.Cos(-theta));
    }

    /// <summary>lhs ⊗ conjugate(rhs): the rotation that takes rhs to lhs.</summary>
    public static Quaternion Subtract(Quaternion lhs, Quaternion rhs) => new(
        lhs.z * rhs.y + lhs.x * rhs.w - lhs.y * rhs.z - lhs.w * rhs.x,
        lhs.x * rhs.z + lhs.y * rhs.w - lhs.z * rhs.x - lhs.w * rhs.y,
        lhs.y * rhs.x + lhs.z * rhs.w - lhs.x * rhs.y - lhs.w * rhs.z,
        lhs.w * rhs.w + lhs.x * rhs.x + lhs.y * rhs.y + lhs.z * rhs.z);

    /// <summary>One tick: the pivot blends toward the rotation found in the tick before, and the next one is found.</summary>
    public void Rotate(float deltaTime)
    {
        if (IndirectlyVirtualSpace && !ReferenceSpace.IsAlive())
        {
            throw new InvalidOperationException("ReferenceSpace is null");
        }

        if (!CheckValid())
        {
            return;
        }

        if (_frameCount >= 1)
        {
            _frameCount--;
            _delayBuffer.Enqueue(TargetPos);
            return;
        }

        var change = deltaTime / (_fadeInOutTime + FadeEpsilon);
        _weight = Math.Clamp(_isStopping ? _weight - change : _weight + change, 0, 1);
        _delayBuffer.Enqueue(TargetPos);
        var pivot = Pivot!;
        _job.targetPosition = _delayBuffer.Dequeue();
        _job.position = pivot.position;
        _job.relativeMatrix = pivot.Parent?.WorldToLocal ?? Matrix4x4.Identity;
        (_job.look, _job.autoBack, _job.ignoreSpeed, _job.useSlerp) = (Look, AutoRotateBack, IgnoreSpeed, Slerp);
        (_job.maxVAngle, _job.maxHAngle, _job.maxRadius) = (_maxVerticalAngle, _maxHorizontalAngle, _maxDistance);
        _job.rotateSpeed = Slerp ? Math.Clamp(_rotateSpeed * deltaTime, 0, 1) : _rotateSpeed * deltaTime;
        _job.axis = RotateMode switch
        {
            RotateType.XY => new Vector3(1, 1, 0),
            RotateType.YZ => new Vector3(0, 1, 1),
            RotateType.ZX => new Vector3(1, 0, 1),
            _ => Vector3.One,
        };

        pivot.localRotation = Quaternion.Lerp(pivot.localRotation, _job.localRotation[0], _weight);
        _job.Execute();
        if (_weight == 0)
        {
            Enabled = false;
        }
    }

    protected override void OnCreated()
    {
        // Without a pivot yet, the identity stands in until one is given.
        _job.localRotation = new NativeArray<Quaternion>(1, Allocator.Persistent);
        _job.localRotation[0] = Pivot.IsAlive() ? Pivot.localRotation : Quaternion.Identity;
        _isStopping = false;
    }

    protected override void OnStart()
    {
        if (Pivot.IsAlive())
        {
            OnDataModify();
            return;
        }

        EngineLog.Warning(Node.Name + ":未正确配置信息!", this);
    }

    protected override void OnFrame() => Tick(UpdateMode.Update);

    protected override void OnFixedStep() => Tick(UpdateMode.Fixed);

    protected override void OnLateFrame() => Tick(UpdateMode.Late);

    protected override void OnDestroyed()
    {
        _job.localRotation.Dispose();
        base.OnDestroyed();
    }

    private void Tick(UpdateMode tick)
    {
        if (Mode == tick)
        {
            Rotate(Time.Delta);
        }
    }
}

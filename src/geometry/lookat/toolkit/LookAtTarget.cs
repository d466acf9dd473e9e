using Lumwick.GamePlay;
using Lumwick.Orvu.Kits;
using Lumwick.Orvu.MathLib;

namespace GameComponent;

/// <summary>
/// Turns a pivot's local rotation toward the target by a look rotation, within a view cone (never narrower than 15 degrees)
/// and a distance, eased by a speed and blended by a weight.
/// </summary>
public sealed class LookAtTarget : LookAtBase
{
    private const float ViewFloor = 15;
    private const float SameDirection = 1e-10f;

    /// <summary>Blend of the result with the current rotation.</summary>
    public float Weight = 1;
    public UpdateMode Mode = UpdateMode.Late;

    private int _delayFrame;
    private Quaternion _objectToVirtual = Quaternion.Identity;
    private Quaternion _initRotation = Quaternion.Identity;
    private Quaternion _invInitRotation = Quaternion.Identity;
    private bool _ready;

    /// <summary>Updates by which the pivot follows the target late; writing it restarts the count.</summary>
    public int DelayFrame
    {
        get => _delayFrame;
        set => _frameCount = _delayFrame = Math.Max(0, value);
    }

    /// <summary>Turns the pivot's local axes into its declared virtual ones.</summary>
    public Quaternion ObjectToVirtual => _objectToVirtual;

    /// <summary>Re-reads the rest pose; call it after changing the settings.</summary>
    public void OnDataModify()
    {
        if (Pivot is not { } pivot)
            return;

        var scale = pivot.localScale;
        if (scale.x == 0 || scale.y == 0 || scale.z == 0)
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "无法获取{0}旋转信息,缩放不能为0", pivot.Name));

        var f = SafeNormalize(VirtualForward);
        var u = SafeNormalize(VirtualUp);

        // The declared axes are the rows, so that the result turns the virtual forward onto the looked-at direction.
        _objectToVirtual = VectorMath.AxesMatrix(f, u).Transpose.Rotation;
        var rest = pivot.localRotation;
        _initRotation = rest * Quaternion.Inverse(_objectToVirtual);
        _invInitRotation = _objectToVirtual * Quaternion.Inverse(rest);
        _frameCount = Math.Max(0, _delayFrame);
        ClearDelay();
        _ready = true;
    }

    protected override void OnStart()
    {
        if (CheckValid)
            OnDataModify();
        else
            EngineLog.Warning(Node.Name + ":未正确配置信息!", this);
    }

    protected override void OnFrame()
    {
        if (Mode == UpdateMode.Update)
            Turn();
    }

    protected override void OnFixedStep()
    {
        if (Mode == UpdateMode.Fixed)
            Turn();
    }

    protected override void OnLateFrame()
    {
        if (Mode == UpdateMode.Late)
            Turn();
    }

    private void Turn()
    {
        if (!_ready || !CheckValid)
        {
            _inView = false;
            return;
        }

        if (!TryDelayedTarget(out var target))
            return;

        var pivot = Pivot!;
        var parent = pivot.Parent;
        var d = SafeNormalize(target - pivot.position);
        if (parent is not null)
            d = parent.WorldToLocal.MultiplyVector(d);

        var polar = SPolar.FromDecare(_invInitRotation * d);
        var (elevation, azimuth) = (polar.z * Scalar.RadToDeg, polar.y * Scalar.RadToDeg);
        var inView = Look
            && MathF.Abs(elevation) <= MathF.Max(MaxVerticalAngle, ViewFloor)
            && MathF.Abs(azimuth - 90) <= MathF.Max(MaxHorizontalAngle, ViewFloor)
            && (target - pivot.position).SqrMagnitude <= MaxDistance * MaxDistance;

        Quaternion look;
        if (!inView)
        {
            _inView = false;
            if (!AutoRotateBack)
                return;

            look = _initRotation;
        }
        else
        {
            _inView = true;
            var up = parent is null ? Vector3.Up : (Vector3)parent.WorldToLocal.GetColumn(1);
            if ((d - up).SqrMagnitude < SameDirection)
                up = parent is null ? Vector3.Right : (Vector3)parent.WorldToLocal.GetColumn(0);

            look = Quaternion.LookRotation(d, up);
        }

        var goal = look * _objectToVirtual;
        var current = pivot.localRotation;
        var eased = Quaternion.Slerp(current, goal, RotateSpeed * Time.Delta);
        pivot.localRotation = Quaternion.Lerp(current, eased, Weight);
    }
}

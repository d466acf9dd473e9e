using Lumwick.GamePlay;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// The settings and the target of the look-at components that turn a pivot within a view cone and a distance, with an
/// optional delay of some updates.
/// </summary>
public abstract class LookAtBase : SceneBehaviour
{
    protected const float ZeroLength = 1e-5f;

    /// <summary>The node that turns.</summary>
    public Transform? Pivot;
    public LookType LookMode = LookType.Object;
    public Transform? Target;

    /// <summary>The camera of the pointer, for <see cref="LookType.Screen"/>.</summary>
    public Camera? MouseCamera;

    /// <summary>How far in front of the camera the pointer's point lies.</summary>
    public float CameraDepth = 5;
    public bool Look;

    /// <summary>The pivot's own forward axis, in its local space.</summary>
    public Vector3 VirtualForward = Vector3.Forward;

    /// <summary>The pivot's own up axis, in its local space.</summary>
    public Vector3 VirtualUp = Vector3.Up;
    public float MaxHorizontalAngle = 60;
    public float MaxVerticalAngle = 60;

    /// <summary>The farthest target that is looked at.</summary>
    public float MaxDistance = 10;
    public float RotateSpeed = 30;

    /// <summary>Return to the rest pose when the target is out of view.</summary>
    public bool AutoRotateBack;

    /// <summary>Kept with the settings; this runtime draws no debug lines.</summary>
    public bool ShowGizmos;

    private readonly Queue<Vector3> _delayBuffer = new();
    private protected bool _inView;
    private protected int _frameCount;

    public bool InView => _inView;

    public bool CheckValid => LookAtAim.CanAim(Pivot, LookMode == LookType.Object, Target, MouseCamera);

    /// <summary>
    /// The target node's position, or the world point of the pointer (the oldest touch or the mouse) at the camera depth.
    /// </summary>
    public Vector3 TargetPosition => LookAtAim.Point(LookMode == LookType.Object, Target, MouseCamera, CameraDepth);

    private protected void ClearDelay() => _delayBuffer.Clear();

    /// <summary>
    /// Queues this update's target; false while the delay counts down, else the target of that many updates ago.
    /// </summary>
    private protected bool TryDelayedTarget(out Vector3 target)
    {
        _delayBuffer.Enqueue(TargetPosition);
        if (_frameCount >= 1)
        {
            _frameCount--;
            target = default;
            return false;
        }

        target = _delayBuffer.Dequeue();
        return true;
    }

    /// <summary>The unit vector, or zero for a length of 1e-5 or less.</summary>
    private protected static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Magnitude;
        return length > ZeroLength ? v / length : Vector3.Zero;
    }
}

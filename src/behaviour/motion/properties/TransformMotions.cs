using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Moves a transform between points or between other transforms.</summary>
public sealed class IN_MotionTransformMove : IN_ConvMotionVector3
{
    public TransformRef? transform;
    public Space space;

    /// <summary>Take the ends from transforms, not from vectors.</summary>
    public bool useTransform;

    public TransformRef? fromTransform;
    public TransformRef? toTransform;

    protected override Vector3Ref? GetFromRef() => useTransform ? PositionOf(fromTransform) : from;

    protected override Vector3Ref? GetToRef() => useTransform ? PositionOf(toTransform) : to;

    protected override Vector3Ref GetResultRef() => PositionOf(transform);

    private Vector3Ref PositionOf(TransformRef? holder) => PropertyOf<Transform>.Vector3(
        holder, target => target.GetPosition(space), (target, value) => target.SetPosition(space, value));
}

/// <summary>Turns a transform the short way to a rotation.</summary>
public sealed class IN_MotionTransformRotate : IN_ConvMotionBase<IN_MotionQuaternion, QuaternionRef, Quaternion>
{
    public TransformRef? transform;
    public Space space;

    protected override QuaternionRef GetResultRef() => PropertyOf<Transform>.Rotation(
        transform, target => target.GetRotation(space), (target, value) => target.SetRotation(space, value));
}

/// <summary>Eases a transform's Euler angles, which allows whole turns.</summary>
public sealed class IN_MotionTransformRotateAngles : IN_ConvMotionVector3
{
    public TransformRef? transform;
    public Space space;

    protected override Vector3Ref GetResultRef() => PropertyOf<Transform>.Vector3(
        transform, target => target.GetAngles(space), (target, value) => target.SetAngles(space, value));
}

/// <summary>Eases a transform's local scale.</summary>
public sealed class IN_MotionTransformScale : IN_ConvMotionVector3
{
    public TransformRef? transform;

    protected override Vector3Ref GetResultRef() =>
        PropertyOf<Transform>.Vector3(transform, target => target.localScale, (target, value) => target.localScale = value);
}

/// <summary>The base of motions along one axis of a transform.</summary>
public abstract class IN_TransformAxisMotion : IN_AxisPropertyMotion<Transform>
{
    public TransformRef? transform;
    public Axis axis;

    protected override object? Target => transform.Read();

    protected override MissingTarget WhenMissing => MissingTarget.Error;

    protected override int? AxisIndex => IndexOf(axis);
}

/// <summary>Eases one axis of a position.</summary>
public sealed class IN_MotionTransformMoveXYZ : IN_TransformAxisMotion
{
    public Space space;

    protected override Vector3 LoadVector(Transform target) => target.GetPosition(space);

    protected override void StoreVector(Transform target, Vector3 value) => target.SetPosition(space, value);
}

/// <summary>Eases one Euler angle.</summary>
public sealed class IN_MotionTransformRotateAnglesXYZ : IN_TransformAxisMotion
{
    public Space space;

    private Vector3 _storedAngles;
    private Quaternion? _storedRotation;

    protected override void BeforeBegin()
    {
        if (updateInitValueEverytime)
            _storedRotation = null;

        base.BeforeBegin();
    }

    // Past a quarter turn about x, a rotation reads back with y and z flipped, and the next step would build on those.
    protected override Vector3 LoadVector(Transform target) =>
        _storedRotation is { } stored && stored.Equals(target.GetRotation(space)) ? _storedAngles : target.GetAngles(space);

    protected override void StoreVector(Transform target, Vector3 value)
    {
        target.SetAngles(space, value);
        (_storedAngles, _storedRotation) = (value, target.GetRotation(space));
    }
}

/// <summary>Eases one axis of a local scale.</summary>
public sealed class IN_MotionTransformScaleXYZ : IN_TransformAxisMotion
{
    protected override Vector3 LoadVector(Transform target) => target.localScale;

    protected override void StoreVector(Transform target, Vector3 value) => target.localScale = value;
}

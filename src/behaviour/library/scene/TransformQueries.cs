using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Reads the rotation, as a quaternion or as Euler angles.</summary>
public sealed class IN_TransformGetRotation : IN_TransformBase
{
    public bool useAngles;
    public QuaternionRef? targetRotation;
    public Vector3Ref? targetAngles;
    public Space space;

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials) =>
        _ = useAngles ? targetAngles.Required() : (object)targetRotation.Required();

    protected override EvalResult Execute(TimeSession time, Transform transform)
    {
        var rotation = space == Space.Self ? transform.localRotation : transform.rotation;
        return useAngles ? targetAngles.Write(rotation.EulerAngles) : targetRotation.Write(rotation);
    }
}

/// <summary>The base of the instructions that take a point from one space to another.</summary>
public abstract class PointConversion(Func<Transform, Vector3, Vector3> convert) : IN_TransformBase
{
    public Vector3Ref? position;
    public Vector3Ref? result;

    protected override EvalResult Execute(TimeSession time, Transform transform) =>
        result.Write(convert(transform, position.Read()));
}

/// <summary>The base of the instructions that turn a direction from one space to another.</summary>
public abstract class DirectionConversion(Func<Transform, Vector3, Vector3> convert) : IN_TransformBase
{
    public Vector3Ref? direction;
    public Vector3Ref? result;

    protected override EvalResult Execute(TimeSession time, Transform transform) =>
        result.Write(convert(transform, direction.Read()));
}

/// <summary>Takes a local point to the world.</summary>
public sealed class IN_TransformTransformPoint() : PointConversion((transform, local) => transform.TransformPoint(local));

/// <summary>Takes a world point to the local space.</summary>
public sealed class IN_TransformInverseTransformPoint()
    : PointConversion((transform, world) => transform.InverseTransformPoint(world));

/// <summary>Turns a local direction into a world one.</summary>
public sealed class IN_TransformTransformDirection()
    : DirectionConversion((transform, local) => transform.TransformDirection(local));

/// <summary>Turns a world direction into a local one.</summary>
public sealed class IN_TransformInverseTransformDirection()
    : DirectionConversion((transform, world) => transform.InverseTransformDirection(world));

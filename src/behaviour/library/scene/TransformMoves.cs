using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Moves by a vector, or by a distance along a direction.</summary>
public sealed class IN_TransformTranslate : IN_TransformBase
{
    public BoolRef? useTranslationVector = VRef.Basic.Bool(true);
    public BoolRef? useSelfDirection = VRef.Basic.Bool(false);
    public Vector3Ref? direction;
    public SelfDirection selfDirection;
    public FloatRef? distance;
    public Vector3Ref? translation;

    /// <summary>Move in <see cref="space"/>; otherwise along the axes of <see cref="relativeTransform"/>.</summary>
    public BoolRef? isUseTranslateSpace = VRef.Basic.Bool(true);

    public Space space = Space.Self;
    public TransformRef? relativeTransform;
    public BoolRef? useDeltaTime;

    /// <summary>These axes are world vectors, so they are meant for <see cref="Space.World"/>.</summary>
    public enum SelfDirection
    {
        Forward,
        Backward,
        Left,
        Right,
        Up,
        Down,
    }

    protected override EvalResult Execute(TimeSession time, Transform transform)
    {
        var move = useTranslationVector.Read() ? translation.Read() : GetDirection(transform) * distance.Read();
        if (useDeltaTime.Read())
            move *= time.DeltaTime;

        if (isUseTranslateSpace.Read())
            transform.Translate(move, space);
        else
            transform.position += relativeTransform.Read().IfAlive()?.TransformDirection(move) ?? move;

        return EvalResult.Success;
    }

    private Vector3 GetDirection(Transform transform) => !useSelfDirection.Read() ? direction.Read() : selfDirection switch
    {
        SelfDirection.Forward => transform.Forward,
        SelfDirection.Backward => -transform.Forward,
        SelfDirection.Left => -transform.Right,
        SelfDirection.Right => transform.Right,
        SelfDirection.Up => transform.Up,
        SelfDirection.Down => -transform.Up,
        _ => throw new NotSupportedException(selfDirection.ToString()),
    };
}

/// <summary>Turns the forward axis towards a point.</summary>
public sealed class IN_TransformLookAt : TransformAction
{
    public Vector3Ref? worldPosition;
    public Vector3Ref? worldUp = VRef.Basic.Vector3(Vector3.Up);

    protected override void Apply(Transform transform) => transform.LookAt(worldPosition.Read(), worldUp.Read());
}

/// <summary>Turns by degrees about an axis.</summary>
public sealed class IN_TransformRotateAngles : TransformAction
{
    public Vector3Ref? axis;
    public FloatRef? angles;
    public Space space;

    protected override void Apply(Transform transform) => transform.Rotate(axis.Read(), angles.Read(), space);
}

/// <summary>Turns by Euler angles given as a vector.</summary>
public sealed class IN_TransformRotateEuler : TransformAction
{
    public Vector3Ref? euler;
    public Space space;

    protected override void Apply(Transform transform) => transform.Rotate(euler.Read(), space);
}

/// <summary>Turns by Euler angles given as three numbers.</summary>
public sealed class IN_TransformRotateXYZ : TransformAction
{
    public FloatRef? x;
    public FloatRef? y;
    public FloatRef? z;
    public Space space;

    protected override void Apply(Transform transform) => transform.Rotate(new Vector3(x.Read(), y.Read(), z.Read()), space);
}

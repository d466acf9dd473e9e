using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of instructions that cast a ray in world space.</summary>
public abstract class RaycastInstruction : BasicInstruction
{
    public Vector3Ref? origin;
    public Vector3Ref? direction;
    public FloatRef? maxDistance;

    /// <summary>The numbers of the layers to hit. Without any, all but the layer that rays ignore.</summary>
    public IntListRef? layerMasks;

    public BoolRef? inverseLayerMask;

    protected Ray Ray => new(origin.Read(), direction.Read());

    protected float Reach => maxDistance?.Value ?? float.MaxValue;

    protected int Mask
    {
        get
        {
            if (layerMasks?.Value is not [_, ..] layers)
                return Physics.DefaultLayers;

            var mask = 0;
            foreach (var layer in layers)
                mask |= 1 << layer;

            return inverseLayerMask.IsOn() ? ~mask : mask;
        }
    }
}

/// <summary>Writes the nearest hit. A miss fails, and writes only <see cref="resultHit"/>.</summary>
public sealed class IN_PhysicsRaycast : RaycastInstruction
{
    [Writable]
    public BoolRef? resultHit;

    [Writable]
    public TransformRef? resultTransform;

    public Vector3Ref? resultPoint;
    public FloatRef? resultDistance;
    public Vector3Ref? resultNormal;
    public Vector2Ref? resultTexCoord;
    public Vector2Ref? resultTexCoord2;
    public IntRef? resultTriIndex;

    /// <summary>Light maps use a mesh's second set of coordinates.</summary>
    public Vector2Ref? resultLmCoord;

    protected override EvalResult OnEvaluate(TimeSession time)
    {
        if (resultHit.Answer(Physics.Raycast(Ray, out var hit, Reach, Mask)) == EvalResult.Failed)
            return EvalResult.Failed;

        resultTransform.Write(hit.Transform);
        resultPoint?.Value = hit.Point;
        resultDistance?.Value = hit.Distance;
        resultNormal?.Value = hit.Normal;
        resultTexCoord?.Value = hit.Uv;
        resultTexCoord2?.Value = hit.Uv2;
        resultTriIndex?.Value = hit.TriangleIndex ?? -1;
        resultLmCoord?.Value = hit.Uv2;
        return EvalResult.Success;
    }
}

/// <summary>Tests whether the ray hits a transform: first of all, or with <see cref="raycastAll"/> also behind others.</summary>
public sealed class IN_PhysicsRaycastHit : RaycastInstruction, IReevaluable
{
    public bool raycastAll;
    public TransformRef? target;

    [Writable]
    public BoolRef? result;

    public bool CanReevaluate => true;

    public (IReevaluable Source, EvalResult Result) Reevaluate(TimeSession time) =>
        (this, ConditionBehavior.StandardizeReevaluate(this, time));

    protected override EvalResult OnEvaluate(TimeSession time) => result.Answer(raycastAll
        ? Physics.RaycastAll(Ray, Reach, Mask).Select(hit => hit.Transform).Contains(target.Read())
        : Physics.Raycast(Ray, out var nearest, Reach, Mask) && nearest.Transform == target.Read());
}

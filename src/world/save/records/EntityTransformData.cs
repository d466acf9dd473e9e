using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The saved pose of an entity: local under a parent, and in world space directly in a stage.</summary>
public sealed class EntityTransformData : SavableRecord<EntityTransformData>
{
    private const float RestingSqrDistance = 9.99999944e-11f;
    private const float RestingRotationDot = 0.999999f;

    public EntityTransformData()
    {
    }

    public EntityTransformData(Vector3 position, Quaternion rotation, Vector3 scale) =>
        (Position, Rotation, Scale) = (position, rotation, scale);

    [Slot(0)]
    public Vector3 Position { get; set => Set(ref field, value); }

    [Slot(1)]
    public Quaternion Rotation { get; set => Set(ref field, value); }

    /// <summary>Always the local scale.</summary>
    [Slot(2)]
    public Vector3 Scale { get; set => Set(ref field, value); }

    /// <summary>Takes over what has moved, so that the jitter of a resting entity saves nothing.</summary>
    public void SetTransform(Transform trans, bool useLocalSpace)
    {
        var (position, rotation) = useLocalSpace ? (trans.localPosition, trans.localRotation) : (trans.position, trans.rotation);
        if (!Rests(Position, position))
            Position = position;

        if (Quaternion.Dot(Rotation, rotation) is not > RestingRotationDot)
            Rotation = rotation;

        if (!Rests(Scale, trans.localScale))
            Scale = trans.localScale;
    }

    private static bool Rests(Vector3 before, Vector3 now) => Vector3.Dot(now - before, now - before) < RestingSqrDistance;
}

namespace Lumwick.Orvu.Animation;

/// <summary>The transform values that relative channels start from.</summary>
public sealed class KeptTransformValue
{
    /// <summary>Local.</summary>
    public Vector3 position;

    /// <summary>Local.</summary>
    public Vector3 scale;

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 rotation;

    /// <summary>Which channels are applied relative to the kept values.</summary>
    [Flags]
    public enum KeepType
    {
        Position = 1,
        Rotation = 2,
        Scale = 4,
    }

    public void UpdateValue(Transform transform)
    {
        position = transform.localPosition;
        scale = transform.localScale;
        rotation = transform.eulerAngles;
    }

    /// <summary>The kept value of a channel that the flags make relative; alpha never is.</summary>
    public Vector3? GetProp(SimpleAnimationProps prop, KeepType keepType) => prop switch
    {
        SimpleAnimationProps.Position when keepType.HasFlag(KeepType.Position) => position,
        SimpleAnimationProps.Rotation when keepType.HasFlag(KeepType.Rotation) => rotation,
        SimpleAnimationProps.Scale when keepType.HasFlag(KeepType.Scale) => scale,
        _ => null,
    };
}

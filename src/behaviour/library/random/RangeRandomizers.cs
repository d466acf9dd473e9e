using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Draws an integer from the lower bound up to, but not including, the upper one.</summary>
public sealed class IntRangeRandomizer : ValueRandomizer<IntRef, int>
{
    public IntRef minInclusive = VRef.Basic.Int(0);
    public IntRef maxExclusive = VRef.Basic.Int(100);

    /// <summary>Draws a position in a collection. Its size replaces the authored bounds.</summary>
    public int DrawIndex(int count)
    {
        (minInclusive, maxExclusive) = (VRef.Basic.Int(0, true), VRef.Basic.Int(count, true));
        Generate();
        return LastValue.Value;
    }

    protected override int Draw() => SharedRandom.Range(minInclusive.Read(), maxExclusive.Read());
}

/// <summary>Draws between two bounds, both included. The components of a vector are drawn one by one.</summary>
public abstract class RangeRandomizer<TRef, T> : ValueRandomizer<TRef, T>
    where TRef : VariableReferenceBase<T>
    where T : struct
{
    public TRef? minInclusive;
    public TRef? maxInclusive;

    protected Vector4 DrawVector()
    {
        var min = AnyVector.Read(minInclusive.Required());
        var max = AnyVector.Read(maxInclusive.Required());
        var drawn = Vector4.Zero;
        for (var axis = 0; axis < AnyVector.SizeOf(minInclusive); axis++)
            drawn[axis] = SharedRandom.Range(min[axis], max[axis]);

        return drawn;
    }
}

/// <inheritdoc/>
public sealed class FloatRangeRandomizer : RangeRandomizer<FloatRef, float>
{
    protected override float Draw() => SharedRandom.Range(minInclusive.Read(), maxInclusive.Read());
}

/// <inheritdoc/>
public sealed class Vector2RangeRandomizer : RangeRandomizer<Vector2Ref, Vector2>
{
    protected override Vector2 Draw() => DrawVector();
}

/// <inheritdoc/>
public sealed class Vector3RangeRandomizer : RangeRandomizer<Vector3Ref, Vector3>
{
    protected override Vector3 Draw() => DrawVector();
}

/// <inheritdoc/>
public sealed class Vector4RangeRandomizer : RangeRandomizer<Vector4Ref, Vector4>
{
    protected override Vector4 Draw() => DrawVector();
}

/// <summary>Draws any rotation, all being equally likely.</summary>
public sealed class QuaternionRandomizer : ValueRandomizer<QuaternionRef, Quaternion>
{
    protected override Quaternion Draw() => SharedRandom.Rotation;
}

namespace Tarnel.Rendering.SoftBodies;

/// <summary>The per-bone step that both wobble implementations share, and the reading of the rest pose.</summary>
internal static class JellyWobble
{
    /// <summary>The top of the renderer's world box and its height, which weigh how much a bone may wobble.</summary>
    public static (float MaxY, float SizeY) Span(Renderer renderer)
    {
        var bounds = renderer.Bounds;
        return (bounds.center.y + bounds.Extents.y, 2 * bounds.Extents.y);
    }

    /// <summary>The bone's new local position: its rest place, moved towards its spring point by at most the threshold.</summary>
    /// <remarks>
    /// A flat renderer gives every bone weight 0. A spring point that still moves but sits on the rest place has no direction,
    /// so the bone stays at rest for that step.
    /// </remarks>
    public static Vector3 Step(
        ref JellyKnot knot, Vector3 rest, in JellyProp prop, in Matrix4x4 localToWorld, in Matrix4x4 worldToLocal, float maxY,
        float sizeY, bool clampWeight, float lengthBias)
    {
        var target = localToWorld.MultiplyPoint3x4(rest);
        if (!knot.Shake(target, prop.stiffness, prop.damping))
            return rest;

        var offset = worldToLocal.MultiplyPoint3x4(knot.position) - rest;
        var length = offset.Magnitude + lengthBias;
        if (!(length > 0))
            return rest;

        var weight = sizeY > 0 ? prop.intensity * (1 - (maxY - target.y) / sizeY) : 0;
        if (clampWeight)
            weight = Scalar.Clamp01(weight);

        return rest + offset / length * MathF.Min(length, prop.threshold) * weight;
    }

    /// <summary>The properties of bone <paramref name="index"/>: the first custom entry for it, else the global ones.</summary>
    public static JellyProp PropertiesOf(int index, JellyProp global, JellyProp[]? customs)
    {
        if (customs is not null)
        {
            foreach (var custom in customs)
            {
                if (custom.index == index)
                    return custom;
            }
        }

        return global;
    }
}

namespace Lumwick.Orvu.Kits;

/// <summary>Blend shapes of a skinned renderer by their names in its shared mesh.</summary>
public static class SkinnedMeshRendererExtension
{
    /// <summary>Sets the weight of the shape of that name; a renderer without that shape is left as it is.</summary>
    public static void SetBlendShapeWeightToName(this SkinnedMeshRenderer renderer, string blendShapeName, float value)
    {
        if (IndexOf(renderer, blendShapeName) is var shape and >= 0)
            renderer.SetBlendShapeWeight(shape, value);
    }

    /// <summary>The weight of the shape of that name; 0 when the renderer has no such shape.</summary>
    public static float GetBlendShapeWeightToName(this SkinnedMeshRenderer renderer, string blendShapeName) =>
        IndexOf(renderer, blendShapeName) is var shape and >= 0 ? renderer.GetBlendShapeWeight(shape) : 0;

    private static int IndexOf(SkinnedMeshRenderer renderer, string name)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return renderer.SharedMesh?.GetBlendShapeIndex(name) ?? -1;
    }
}

namespace Lumwick.Orvu.Assets;

/// <summary>The chain of transformers that the content loader asks before it opens a bundle. The first answer wins.</summary>
public static class ResourceCatalogIdTransformer
{
    private static readonly List<ICustomIdTransormer> Transformers = [];

    static ResourceCatalogIdTransformer() => Engine.Stopped += Transformers.Clear;

    public static void CheckInit() => ContentLoader.InternalIdTransform = Transform;

    public static void AddTransformer(ICustomIdTransormer transformer)
    {
        CheckInit();
        Transformers.Add(transformer);
    }

    public static void RemoveTransformer(ICustomIdTransormer transformer) => Transformers.Remove(transformer);

    public static string Transform(ResourceLocation location) =>
        Transformers.Select(transformer => transformer.Transform(location)).FirstOrDefault(id => !string.IsNullOrEmpty(id))
        ?? location.InternalId;
}

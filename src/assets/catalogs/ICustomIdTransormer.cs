namespace Lumwick.Orvu.Assets;

/// <summary>Rewrites the internal ids of some locations.</summary>
public interface ICustomIdTransormer
{
    /// <summary>Null or empty for a location that is left to others.</summary>
    string? Transform(ResourceLocation location);
}

/// <summary>A base for transformers that maps nothing itself: it raises until it is overridden.</summary>
public class CustomIdTransormer : ICustomIdTransormer
{
    public virtual string? Transform(ResourceLocation location) => throw new NotImplementedException(
        $"{GetType().Name} maps no location of its own: override Transform, and return null for a location left to others.");
}

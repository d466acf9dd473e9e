namespace Lumwick.Platform.UI;

/// <summary>A component that can turn down pointer hits on the graphics on and beneath its node.</summary>
public interface IHitFilter
{
    /// <param name="screenPoint">In pixels.</param>
    /// <param name="camera">Null on an overlay canvas.</param>
    bool AcceptsHit(Vector2 screenPoint, Camera? camera);
}

using Lumwick.Platform.UI;

namespace Lumwick.Orvu.Kits;

/// <summary>Lets a settable function decide which pointer hits the graphics on and beneath its node take.</summary>
public sealed class CanvasRaycastFilter : SceneBehaviour, IHitFilter
{
    /// <summary>Given the screen point and the event camera; without a function every hit is taken.</summary>
    public Func<Vector2, Camera?, bool>? OnIsRaycastLocationValid { get; set; }

    public bool AcceptsHit(Vector2 screenPoint, Camera? camera) => OnIsRaycastLocationValid?.Invoke(screenPoint, camera) ?? true;
}

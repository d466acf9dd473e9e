namespace Lumwick.Platform.UI;

/// <summary>Fades, locks or lets pointers through all of the interface on and beneath its node.</summary>
public sealed class CanvasGroup : SceneBehaviour, IHitFilter
{
    [Authored]
    public float Alpha { get; set => field = Scalar.Clamp01(value); } = 1;

    /// <summary>When off, the controls beneath are disabled.</summary>
    [Authored]
    public bool Interactable { get; set; } = true;

    /// <summary>When off, pointers reach what lies behind.</summary>
    [Authored]
    public bool BlocksRaycasts { get; set; } = true;

    bool IHitFilter.AcceptsHit(Vector2 screenPoint, Camera? camera) => BlocksRaycasts;
}

using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>A rectangle, directly below a scaled canvas, that keeps its content out of the screen's cut-outs.</summary>
public abstract class SafeAreaContainerBase : UIBehaviour
{
    public const float DISTANCE_TO_EDGE = 66;

    public FitMode fitMode;

    public event Action? OnSafeAreaChange;

    private protected CanvasScaler? Scaler => field = field.IfAlive() ?? Node.GetComponentAbove<CanvasScaler>();

    /// <summary>The scaler, if there is one that works in the supported way.</summary>
    private protected CanvasScaler? UsableScaler()
    {
        if (Scaler is null or { MatchMode: ScreenMatchMode.MatchWidthOrHeight })
            return Scaler;

        EngineLog.Error("SafeAreaContainer仅支持MatchWidthOrHeight模式的Canvas", this);
        return null;
    }

    /// <summary>Covers an area of the parent, in whole units from its lower left corner.</summary>
    private protected void Cover(Rect area)
    {
        var rect = RectTransform;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = Truncate(area.position + area.size * rect.Pivot);
        rect.SizeDelta = Truncate(area.size);

        static Vector2 Truncate(Vector2 vector) => new((int)vector.x, (int)vector.y);
    }

    private protected void RaiseChange() => OnSafeAreaChange.Raise();
}

using System.Collections;
using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>Keeps the margins that it was authored with, and shrinks only where the safe area cuts into it.</summary>
public class SafeAreaAdaptiveContainer : SafeAreaContainerBase
{
    /// <summary>Whether it follows the screen by itself.</summary>
    public bool autoResize = true;

    private Vector2 _lowerMargin;
    private Vector2 _upperMargin;
    private (Rect SafeArea, Rect Own) _last;
    private Routine? _delayed;

    /// <summary>True once the authored margins have been noted.</summary>
    public bool IsContainerReady { get; private set; }

    private CanvasScaler RequiredScaler =>
        Scaler ?? throw new InvalidOperationException($"{Node.Path} is below no canvas scaler.");

    public float CalculateSale() => SafeAreaUtility.CalculateSale(RequiredScaler);

    public Rect ScaleSafeArea(Rect rect) => SafeAreaUtility.ScaleSafeArea(rect, RequiredScaler);

    public Rect GetScaledSafeArea() => ScaleSafeArea(SafeAreaUtility.GetSafeArea(DISTANCE_TO_EDGE));

    public Rect GetSafeAreaCustom() => SafeAreaUtility.GetSafeAreaCustom(DISTANCE_TO_EDGE);

    public void MakeSafeArea()
    {
        if (Scaler is not null)
            MakeSafeArea(GetScaledSafeArea(), (float)Screen.Width / Screen.Height, isFixedHeight: true);
    }

    /// <param name="safeArea">In units of the canvas.</param>
    /// <param name="aspect">The shape of the canvas to lay out for.</param>
    /// <param name="isFixedHeight">Whether that canvas has the screen's height, or else its width.</param>
    public void MakeSafeArea(Rect safeArea, float aspect, bool isFixedHeight)
    {
        NoteMargins();
        if (UsableScaler() is null || _last == (safeArea, RectTransform.Rect))
            return;

        var screen = SafeAreaUtility.ScreenSize / CalculateSale();
        var canvas = isFixedHeight ? new Vector2(screen.y * aspect, screen.y) : new Vector2(screen.x, screen.x / aspect);
        var limits = fitMode.Apply(safeArea, screen);
        var min = Vector2.Max(limits.Min, _lowerMargin);
        var max = Vector2.Min(limits.Max, canvas - _upperMargin);

        Cover(new(min, max - min));
        AnchorToWholeParent();
        _last = (safeArea, RectTransform.Rect);
        RaiseChange();
    }

    /// <summary>Resizes at the end of the next frame, when layouts have settled.</summary>
    public void DelayMakeSafeArea()
    {
        _delayed?.Stop();
        _delayed = StartRoutine(Delayed());

        IEnumerator Delayed()
        {
            yield return null;
            yield return Wait.EndOfFrame;
            MakeSafeArea();
        }
    }

    protected override void OnStart()
    {
        NoteMargins();
        OnFrame();
    }

    protected override void OnFrame()
    {
        if (autoResize)
            MakeSafeArea();
    }

    private void NoteMargins()
    {
        if (IsContainerReady)
            return;

        // The upper offset runs outwards, so a margin there is negative.
        (_lowerMargin, _upperMargin) = (RectTransform.OffsetMin, -RectTransform.OffsetMax);
        IsContainerReady = true;
    }

    private void AnchorToWholeParent()
    {
        var rect = RectTransform;
        var (position, size) = (rect.localPosition, rect.SizeDelta);
        rect.AnchorMax = Vector2.One;
        rect.SetSize(Axis.Horizontal, size.x);
        rect.SetSize(Axis.Vertical, size.y);
        rect.localPosition = position;
    }
}

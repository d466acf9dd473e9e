namespace App.Main;

/// <summary>Lies exactly on the safe area.</summary>
public class SafeAreaContainer : SafeAreaContainerBase
{
    private const float Tolerance = 0.1f;

    [Authored]
    private bool _initAwake = true;

    private Rect _lastSafeArea;
    private Rect _lastScreen;

    public static bool IsRectEquals(Rect a, Rect b) =>
        Math.Abs(a.x - b.x) <= Tolerance && Math.Abs(a.y - b.y) <= Tolerance
        && Math.Abs(a.width - b.width) <= Tolerance && Math.Abs(a.height - b.height) <= Tolerance;

    public void Init() => MakeSafeArea();

    public void MakeSafeArea()
    {
        var safeArea = SafeAreaUtility.GetSafeArea(DISTANCE_TO_EDGE);
        if (UsableScaler() is not { } scaler)
            return;

        // The scale counts too: a screen adapter may change it while the screen stays as it is.
        var screen = SafeAreaUtility.ScaleSafeArea(new(Vector2.Zero, SafeAreaUtility.ScreenSize), scaler);
        if (IsRectEquals(safeArea, _lastSafeArea) && IsRectEquals(screen, _lastScreen))
            return;

        Cover(fitMode.Apply(SafeAreaUtility.ScaleSafeArea(safeArea, scaler), screen.size));
        (_lastSafeArea, _lastScreen) = (safeArea, screen);
        RaiseChange();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_initAwake)
            Init();
    }

    protected override void OnFrame() => MakeSafeArea();
}

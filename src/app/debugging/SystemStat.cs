/*
 * Draws a draggable overlay with memory use, frame rate and the length of the last scene switch.
 * Open makes the window on a canvas of its own that is kept across scenes, and Close destroys that
 * node, after which Instance reads as null. OnFrame counts frames and rewrites the statistics at
 * intervals, while the two middlewares time a switch through BeginLoading and EndLoading if a
 * window is open.
 */
using Lumwick.Platform.UI;

namespace App.Main;

/// <summary>A small window for test builds, to be dragged about: memory, frame rate and how long the last switch took.</summary>
public sealed class SystemStat : SceneBehaviour, IDragHandler
{
    private const int TopMargin = 20;
    private const int FontSize = 16;
    private const float LineSpacing = 0.9f;
    private const float LoadingLineTop = 88;
    private const float RefreshSeconds = 0.2f;
    private const float SlowLoadSeconds = 8;
    private const float BadLoadSeconds = 15;
    private const int BytesPerMebibyte = 1 << 20;

    private static readonly Vector2 WindowSize = new(200, 110);
    private static readonly Color Backdrop = new(0, 0, 0, 0.6f);
    private static readonly Color SlowColor = new(1, 0.92156863f, 0.015686275f);

    private RectTransform _window = null!;
    private Text _statistics = null!;
    private Text _loading = null!;
    private int _frameCount;
    private float _lastRefresh;
    private float _startLoadingTime;

    /// <summary>Null while the window is closed.</summary>
    public static SystemStat? Instance { get => field.IfAlive(); private set; }

    /// <summary>
    /// A window that is already open is kept, so calling this again creates no second canvas.
    /// </summary>
    public static void Open() =>
        Instance ??= Canvas.CreateOverlay("[SystemStats]", short.MaxValue).Node.KeepAcrossScenes().AddComponent<SystemStat>();

    public static void Show() => Open();

    public static void Close() => Instance?.Node.DestroyNow();

    public static void Remove() => Close();

    public static void Toggle()
    {
        if (Instance is null)
            Open();
        else
            Close();
    }

    /// <summary>
    /// EndLoading subtracts this from Time.Now, so both ends have to read the same clock.
    /// </summary>
    public void BeginLoading() => _startLoadingTime = Time.Now;

    public void EndLoading(string sceneName)
    {
        var seconds = Time.Now - _startLoadingTime;
        Log.Info($"[EndLoading] 加载场景{sceneName}耗时{seconds}s");
        ShowLoadTime(seconds);
    }

    void IDragHandler.OnDrag(PointerEventData eventData) => _window.AnchoredPosition += eventData.Delta;

    protected override void OnCreated()
    {
        // The window comes first, since both labels are created as its children.
        _window = CreateBox("Window", Transform, new(Screen.Width / 3, -TopMargin));
        _window.Node.AddComponent<Image>().Color = Backdrop;
        _statistics = CreateLabel("Statistics", top: 0);
        _loading = CreateLabel("Loading", LoadingLineTop);
        // Starts the first interval now; from zero, the first frame rate would be spread over all
        // the time before the window opened.
        _lastRefresh = Time.RealNow;
        ShowLoadTime(0);
    }

    protected override void OnFrame()
    {
        // Counted ahead of the early return, so that frames without a refresh are in the rate: 13
        // frames in 0.21 s show as 61.9. The return also keeps the divisor above zero.
        _frameCount++;
        var elapsed = Time.RealNow - _lastRefresh;
        if (elapsed <= RefreshSeconds)
            return;

        // With no average yet the rate is given as 0 instead of dividing by zero; an average of
        // 0.02 s shows as 50.0 (20ms).
        var jobFrame = TimeSpan.FromSeconds(BackgroundJobs.AverageFrameTime);
        var jobRate = jobFrame > TimeSpan.Zero ? 1 / jobFrame.TotalSeconds : 0;
        _statistics.Content = $"""
                 开辟内存:  {Environment.WorkingSet / BytesPerMebibyte}M
                 使用内存:  {GC.GetGCMemoryInfo().TotalCommittedBytes / BytesPerMebibyte}M
              Heap内存:  {GC.GetTotalMemory(forceFullCollection: false) / BytesPerMebibyte}M
                         FPS:  {_frameCount / elapsed:F1}
               BGJ AVG:  {jobRate:F1} ({jobFrame.TotalMilliseconds:F0}ms)
            """;
        (_frameCount, _lastRefresh) = (0, Time.RealNow);
    }

    private static RectTransform CreateBox(string name, Transform parent, Vector2 fromTopLeft)
    {
        var box = RectTransform.Create(name, parent);
        // Anchors and pivot all sit in the top left corner, so the position is an offset from the
        // parent's corner, with a negative y leading down.
        box.AnchorMin = box.AnchorMax = box.Pivot = Vector2.Up;
        box.SizeDelta = WindowSize;
        box.AnchoredPosition = fromTopLeft;
        return box;
    }

    private Text CreateLabel(string name, float top)
    {
        // Each label is as large as the window and only shifted down by its top; it takes no
        // raycasts, which leaves the pointer to the backdrop.
        var label = CreateBox(name, _window, new(0, -top)).Node.AddComponent<Text>();
        (label.FontSize, label.LineSpacing, label.Bold) = (FontSize, LineSpacing, true);
        (label.Wrap, label.RaycastTarget) = (false, false);
        return label;
    }

    private void ShowLoadTime(float seconds)
    {
        _loading.Content = $"     Loading:  {seconds:F1}s";
        // Both limits belong to the outer colours: 8 s is still white, 12 s gets SlowColor and 15
        // s is already red.
        _loading.Color = seconds switch
        {
            <= SlowLoadSeconds => Color.White,
            >= BadLoadSeconds => Color.Red,
            _ => SlowColor,
        };
    }

    /// <summary>Starts the window's clock when a switch begins.</summary>
    public sealed class LoadingEnterMiddleware() : SwitchMiddleware(Scene.MiddlewareProcessPhase.PrepareUnloadPrevious)
    {
        public override void Process(Scene.ISwitchSession session) => Instance?.BeginLoading();
    }

    /// <summary>Stops the window's clock when a switch has completed.</summary>
    public sealed class LoadingLeaveMiddleware() : SwitchMiddleware(Scene.MiddlewareProcessPhase.Complete)
    {
        public override void Process(Scene.ISwitchSession session) => Instance?.EndLoading(session.TargetScene);
    }
}

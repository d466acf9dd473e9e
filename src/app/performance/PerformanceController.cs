/*
 * Each frame, Judge turns the thermal status and the frame history into one state, and OnFrame
 * turns that into a target frame rate, set at once, and a render scale, approached gradually. Open
 * and Close act on the instance that OnCreated registers, so they do nothing before it exists.
 * SetupFps supplies the rates and Setup the full resolution; until each has run, its half of the
 * control changes nothing.
 */
namespace App.Main;

/// <summary>
/// Lowers the frame rate and, gradually, the resolution while the device is hot or stays slow. It judges only between
/// <see cref="Open"/> and <see cref="Close"/>.
/// </summary>
public sealed class PerformanceController : SceneBehaviour
{
    private const float MinScale = 0.5f;

    private static PerformanceController? _instance;

    private bool _open;
    private float _scale = 1;
    private float? _fullRenderScale;
    private (int Throttling, int Warning, int Normal)? _rates;
    /// <summary>
    /// The rate last set here, not a reading of Time.TargetFrameRate, so a rate set elsewhere
    /// stands until this one changes.
    /// </summary>
    private int _fps;
    private FrameRateHistory? _history;
    private Cheat.ICheatGroup? _cheats;

    static PerformanceController() => Engine.Stopped += () =>
        (IsSupported, IsLowFpsWarning, ThrottlingStatus) = (false, false, ThrottlingStatusType.NoWarning);

    /// <summary>Whether the device reports its thermal state.</summary>
    public static bool IsSupported { get; private set; }

    public static ThrottlingStatusType ThrottlingStatus { get; set; }

    public static bool IsLowFpsWarning { get; private set; }

    public float ThrottlingScale { get; set => field = Math.Max(value, MinScale); } = MinScale;

    public float WarningScale { get; set => field = Math.Max(value, MinScale); } = 0.75f;

    /// <summary>The resolution changes in steps of one such part of the screen.</summary>
    public int ResolutionScaleSegments { get; set => field = Math.Max(value, 1); } = 20;

    /// <summary>The seconds that the scale would take to move by one.</summary>
    public float ResolutionScaleTime { get; set => field = Math.Max(value, 1); } = 60;

    public static void Open() => _instance?._open = true;

    public static void Close() => _instance?._open = false;

    public static void OnStatus(int status)
    {
        // Numbers outside the enum go to its nearest end: -1 becomes NoWarning and 5 becomes
        // Throttling.
        ThrottlingStatus = (ThrottlingStatusType)Math.Clamp(status, 0, (int)ThrottlingStatusType.Throttling);
        Log.Info($"Performance Controller OnStatus : {ThrottlingStatus}");
    }

    /// <summary>Gives the full resolution. Without one the resolution is never changed.</summary>
    public void Setup(int resolutionWidth, int resolutionHeight)
    {
        // Kept as a share of the display, which stays right when a window is resized.
        var display = Screen.DisplaySize;
        // The smaller ratio fits both sides: 1280x720 on a 2560x1600 display gives 0.5 and 0.45,
        // so 0.45 is kept.
        if (IsSupported)
            _fullRenderScale = Math.Min((float)resolutionWidth / display.x, (float)resolutionHeight / display.y);
        else
            Log.Warning("Performance Controller is Not supported.");
    }

    /// <param name="lowFpsThresholdTime">So many slow seconds in a row count as throttling; 0 switches that check off.</param>
    public void SetupFps(int throttlingFps, int warningFps, int normalFps, int lowFpsThresholdTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lowFpsThresholdTime);
        _rates = (throttlingFps, warningFps, normalFps);
        // A new history assumes good seconds before it: with 3, seconds of 15 frames give maxima
        // of 30, 30 and 15, and only the last is below the limit of 22.
        _history = lowFpsThresholdTime > 0 ? new(lowFpsThresholdTime) : null;
        IsLowFpsWarning = false;
        Time.TargetFrameRate = _fps = normalFps;
    }

    protected override void OnCreated()
    {
        // The first instance stays in charge; a later one removes its whole node, and OnDestroyed
        // then leaves the resolution alone.
        if (_instance is not null)
        {
            Enabled = false;
            Node.Destroy();
            return;
        }

        _instance = this;
        IsSupported = PerformanceControl.Helper.IsSupported();
    }

    protected override void OnEnabled()
    {
        ThrottlingStatus = ThrottlingStatusType.NoWarning;
        // Without thermal reports OnFrame can still lower the frame rate, from the frame history.
        if (!IsSupported)
        {
            Log.Warning("The device is not supported for Performance Controller");
            return;
        }

        PerformanceControl.Helper.Initialize(OnStatus);
        _cheats = Cheat.GetGroup("Performance Controller");
        _cheats?.AddCheats(
        [
            Force("Throttling", ThrottlingStatusType.Throttling),
            Force("Warning", ThrottlingStatusType.ThrottlingImminent),
            Force("Normal", ThrottlingStatusType.NoWarning),
        ]);
        Log.Info("Performance Controller has initialized.");

        static Cheat.Entry Force(string name, ThrottlingStatusType status) =>
            Cheat.Entry.Button(name, () => ThrottlingStatus = status);
    }

    protected override void OnFrame()
    {
        // In the normal state the rate is only raised: with rates 24, 30 and 60, an _fps of 24
        // becomes 60. A null leaves it as it is.
        var (scale, fps) = Judge() switch
        {
            ThrottlingStatusType.Throttling => (ThrottlingScale, _rates?.Throttling),
            ThrottlingStatusType.ThrottlingImminent => (WarningScale, _rates?.Warning),
            _ => (1, _rates?.Normal > _fps ? _rates?.Normal : null),
        };

        if (fps is { } rate && rate != _fps)
            Time.TargetFrameRate = _fps = rate;

        if (_scale != scale)
        {
            _scale = Scalar.MoveTowards(_scale, scale, Time.Delta / ResolutionScaleTime);
            // Rounds down to whole segments: with 20, a scale of 0.78 gives 15.6, so 15 / 20 =
            // 0.75. The minimum of one segment keeps the share above zero.
            SetResolution(Math.Max(MathF.Floor(_scale * ResolutionScaleSegments), 1) / ResolutionScaleSegments);
        }
    }

    protected override void OnDisabled()
    {
        if (_cheats is not null)
            Cheat.RemoveGroup(_cheats);

        _cheats = null;
        PerformanceControl.Helper.Dispose();
    }

    protected override void OnDestroyed()
    {
        if (_instance != this)
            return;

        _instance = null;
        SetResolution(1);
    }

    private ThrottlingStatusType Judge()
    {
        // While closed, the normal state lets OnFrame bring scale and rate back up, and no frames
        // are counted.
        if (!_open)
            return ThrottlingStatusType.NoWarning;

        // Count answers only when a second ends, so the last verdict holds in between. A slow
        // verdict outranks the thermal status.
        IsLowFpsWarning = _history?.Count(Time.Delta) ?? IsLowFpsWarning;
        return IsLowFpsWarning ? ThrottlingStatusType.Throttling : ThrottlingStatus;
    }

    private void SetResolution(float share)
    {
        if (_fullRenderScale is { } full)
            Screen.RenderScale = full * share;
    }
}

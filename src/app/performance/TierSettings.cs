namespace App.Main;

/// <summary>Sets quality, frame rates and downloads by the device's performance level.</summary>
internal static class TierSettings
{
    public const int FullFrameRate = 60;

    private const int LowFrameRate = 30;
    private const int LowFpsSeconds = 6;
    private const int LowDownloadBuffer = 8196;
    private const float RequestTimeoutSeconds = 10;

    public static bool IsLowTier => Sys.Perf.Overall < Sys.PerfLevel.Average;

    public static void Apply()
    {
        var controller = new SceneNode("Performance Controller").KeepAcrossScenes().AddComponent<PerformanceController>();
        controller.Setup(Screen.Width, Screen.Height);

        var normalRate = IsLowTier ? LowFrameRate : FullFrameRate;
        controller.SetupFps(LowFrameRate, (normalRate + LowFrameRate) / 2, normalRate, LowFpsSeconds);
        if (IsLowTier)
        {
            Device.Quality = QualityLevel.Low;
            DL.defaultThreadCount = 1;
            DL.downloadBufferSize = LowDownloadBuffer;
        }

        DL.defaultRequestTimeout = RequestTimeoutSeconds;
        Screen.KeepAwake = true;
    }
}

using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>The kind of network that the device is on.</summary>
public enum NetworkReach
{
    None,
    Cellular,
    Local,
}

/// <summary>How much detail content should ask of the device.</summary>
public enum QualityLevel
{
    Lowest,
    Low,
    Medium,
    High,
}

/// <summary>Facts about the device and the build. The host overrides those that it knows better.</summary>
public static class Device
{
    static Device()
    {
        Reset();
        Engine.Stopped += Reset;
    }

    public static bool IsDebugBuild { get; set; }

    public static NetworkReach Network { get; set; }

    public static string BundleId { get; set; } = "";

    public static string AppVersion { get; set; } = "";

    public static string Model { get; set; } = "";

    public static string OperatingSystem { get; set; } = "";

    /// <summary>The English name of the language, without blanks: "French", "ChineseSimplified".</summary>
    public static string SystemLanguage { get; set; } = "";

    public static string ProcessorName { get; set; } = "";

    public static int ProcessorCount { get; set; }

    public static int ProcessorMegahertz { get; set; }

    public static int MemoryMegabytes { get; set; }

    /// <summary>From 0 to 1; full on mains power.</summary>
    public static float BatteryLevel { get; set; }

    public static string GraphicsName { get; set; } = "";

    public static string GraphicsVendor { get; set; } = "";

    public static string GraphicsVersion { get; set; } = "";

    public static int GraphicsMemoryMegabytes { get; set; }

    /// <summary>Of the display, in hertz; zero when there is none.</summary>
    public static float RefreshRate { get; set; }

    public static QualityLevel Quality { get; set; }

    private static void Reset()
    {
        const int bytesPerMegabyte = 1 << 20;
        IsDebugBuild = false;
        Network = NetworkReach.Local;
        BundleId = "com.lumwick.orvu";
        AppVersion = "1.0.0";
        Model = "Desktop";
        SystemLanguage = "English";
        OperatingSystem = RuntimeInformation.OSDescription;
        ProcessorName = RuntimeInformation.ProcessArchitecture.ToString();
        ProcessorCount = Environment.ProcessorCount;
        MemoryMegabytes = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / bytesPerMegabyte);
        BatteryLevel = 1;
        GraphicsName = GraphicsVendor = GraphicsVersion = "None";
        (RefreshRate, Quality) = (0, QualityLevel.High);
        ProcessorMegahertz = GraphicsMemoryMegabytes = 0;
    }
}

/*
 * Builds one multi-line text from the current state of the device, screen, graphics and clocks,
 * read afresh at each call. Some lines are fixed words and not measurements, such as the device
 * type and the platform. GetBytesReadable turns the memory size into a short figure and can be
 * used by itself.
 */
using System.Runtime;
using System.Runtime.InteropServices;

namespace App.Main;

/// <summary>A report of the device and the running engine, for debugging.</summary>
public static class SystemInfo
{
    private const int UnitStep = 1024;
    private const float MegahertzPerGigahertz = 1000;

    private static readonly string[] Units = ["KB", "MB", "GB", "TB", "PB", "EB"];

    /// <summary>
    /// Memory is cast to long before it is multiplied: 4096 MB come to 4,294,967,296 bytes, which
    /// an int cannot hold.
    /// </summary>
    public static string GetDetail() => $"""
        ==========System==========
        Operating System: {Device.OperatingSystem}
        Device Name: {Environment.MachineName}
        Device Type: Handheld
        Device Model: {Device.Model}
        CPU Type: {Device.ProcessorName}
        CPU Count: {Device.ProcessorCount}
        System Memory: {GetBytesReadable((long)Device.MemoryMegabytes * UnitStep * UnitStep)}
        Battery Level: {Device.BatteryLevel:0.#%}
        Processor Frequency: {Device.ProcessorMegahertz / MegahertzPerGigahertz}GHz
        ==========Network==========
        Reachability: {Describe(Device.Network)}
        ==========Engine==========
        Version: {RuntimeInformation.FrameworkDescription}
        Debug: {Device.IsDebugBuild}
        System Language: {Device.SystemLanguage}
        Platform: Android
        Incremental GC: {GCSettings.LatencyMode != GCLatencyMode.Batch}
        Application Version: {Device.AppVersion}
        ==========Display==========
        Resolution: {Screen.Width}x{Screen.Height}
        DPI: {Screen.Dpi}
        Orientation: {(Screen.IsPortrait ? "Portrait" : "Landscape")}
        RefreshRate: {Device.RefreshRate:F1}
        ==========Graphics==========
        Device Name: {Device.GraphicsName}
        Device Vendor: {Device.GraphicsVendor}
        Device Version: {Device.GraphicsVersion}
        Max Tex Size: {Texture.MaxSize}
        NPOT Support: Full
        Render Textures: Yes ({Graphics.MaxColorTargets}
        3D Textures: False
        Compute Shaders: {Graphics.HasDevice}
        Shadows: {Graphics.HasDevice}
        Sparse Textures: False
        ==========Features==========
        Location: False
        Accelerometer: False
        Gyroscope: False
        Vibration: False
        ==========Runtime==========
        Play Time: {Time.UnscaledNow}
        Level Play Time: {Time.Now - Scenes.LastSwitchTime}
        Time Scale: {Time.Scale}
        Quality Level: {Device.Quality} ({Device.Quality:D})
        Gravity: ({Physics.Gravity.x:F2}, {Physics.Gravity.y:F2}, {Physics.Gravity.z:F2})

        """;

    /// <summary>In the largest unit that is reached, with up to three decimals: "1023 B", "1.5 KB".</summary>
    public static string GetBytesReadable(long bytes)
    {
        // Zero and negative numbers leave here too, as plain bytes.
        if (bytes < UnitStep)
            return $"{bytes} B";

        var unit = 0;
        // Stops one step early, so that the last division can keep its fraction: 1,572,864 becomes
        // 1536 with unit 1, and 1536 / 1024 gives "1.5 MB". The largest long takes five steps and
        // ends at "7.999 EB", so the index stays within Units.
        for (; bytes >= UnitStep * UnitStep; unit++)
            bytes /= UnitStep;

        return $"{(double)bytes / UnitStep:0.###} {Units[unit]}";
    }

    private static string Describe(NetworkReach network) => network switch
    {
        NetworkReach.None => "N/A",
        NetworkReach.Cellular => "Data",
        NetworkReach.Local => "WiFi",
        _ => "...",
    };
}

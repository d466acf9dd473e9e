namespace JQV;

/// <summary>Facts about the device and the app, and the device's performance tier.</summary>
public static partial class Sys
{
    internal static readonly ServiceModule Module = new(nameof(Sys));

    private static readonly ServiceSlot<IPerf> PerfSlot = Module.Slot<IPerf>("Perf");
    private static readonly ServiceSlot<IInfo> InfoSlot = Module.Slot<IInfo>("Info");
    private static readonly ServiceSlot<IMisc> MiscSlot = Module.Slot<IMisc>("Misc");

    public static IInfo Info => InfoSlot.Ready!;

    /// <summary>For code that also runs before the services are registered: null then, without an error in the log.</summary>
    public static IInfo? InfoIfAvailable => Module.CanStart ? Info : null;

    public static IPerf Perf => PerfSlot.Ready!;

    public static IMisc Misc => MiscSlot.Ready!;

    public static void ShowToast(string toast) => MiscSlot.Value?.ShowToast(toast);

    public static void SetInstance(IPerf perf) => PerfSlot.Value = perf;

    public static void SetInstance(IInfo info) => InfoSlot.Value = info;

    public static void SetInstance(IMisc misc) => MiscSlot.Value = misc;
}

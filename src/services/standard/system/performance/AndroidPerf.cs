/*
 * Evaluate takes the host's memory request first, then the hardware, and applies the whitelist
 * last, because a listed model must overwrite the Level assigned before it.
 */
namespace JQV.Impl.Perf;

/// <summary>Poor when the host asks to limit memory; otherwise Good or Average, by battery, processor and memory.</summary>
public sealed class AndroidPerf : BasePerf
{
    private const float GoodBatteryLevel = 0.15f;
    private const int GoodProcessorCount = 8;
    private const int GoodMegahertz = 2600;
    private const int GoodMegabytes = 6000;

    public override void Evaluate()
    {
        // An answer without data counts as a request to limit memory and gives Poor; no answer
        // leads to the hardware check.
        var (answered, limitMemory) = JQV.Request.OpenProtocol("util/needLimitMemoryUsage");
        Level = answered && (limitMemory?.AsBool() ?? true) ? Sys.PerfLevel.Poor : RectifyPerfLevel();
        TryApplyWhitelist();
    }

    private static Sys.PerfLevel RectifyPerfLevel()
    {
        // All four conditions must hold, limits included: a battery at 0.15 passes, while 0.14
        // gives Average however strong the rest is.
        var isGood = Device.BatteryLevel >= GoodBatteryLevel
            && Device.ProcessorCount >= GoodProcessorCount
            && Device.ProcessorMegahertz >= GoodMegahertz
            && Device.MemoryMegabytes >= GoodMegabytes;
        return isGood ? Sys.PerfLevel.Good : Sys.PerfLevel.Average;
    }
}

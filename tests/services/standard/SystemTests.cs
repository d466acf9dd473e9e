using JQV.Impl.Perf;
using Lumwick.Orvu;
using static JQV.Sys.PerfLevel;

namespace JQV.Tests;

public sealed class SystemTests : ServicesFixture
{
    [Fact]
    public void The_language_is_the_hosts_if_supported_and_that_of_the_last_run_is_remembered()
    {
        UnionUtils.AppConfig!.language = "fr";
        Assert.Equal(("en", "en", "A000", "main"),
            (Sys.Info.Language, Sys.Info.LastLanguage, Sys.Info.Channel, Sys.Info.CodeName));

        Restart();
        Assert.Equal(("zh", "en"), (Sys.Info.Language, Sys.Info.LastLanguage));
    }

    [Fact]
    public void The_hosts_answers_and_the_manifest_describe_the_build()
    {
        Native.MetaData["UMENG_CHANNEL"] = "B001";
        Native.MetaData["IS_GOOGLE"] = true;
        Native.Statics["getAppConfig"] = "\"{\\\"isDebug\\\":true}\"";
        Native.Answer("util/getRuntimeEnvironment", "Preview").Answer("util/getAvailMemory", 3L << 30);
        Native.Fail("base/getCountry").Fail("base/isInternationalApp");

        Assert.True(Sys.Info is
            { Channel: "B001", IsReleaseDebug: true, IsPreviewMode: true, Region: "N/A", FreeMemoryMB: 3072 });
        Assert.True(Sys.Info.ChannelInfo is { IsForeignChannel: true, IsMainlandChannel: false });
    }

    [Theory]
    [InlineData("101000000", 1, "64 GB", 64_000)]
    [InlineData("100999999", 0, "1.5tb", 1_500_000)]
    [InlineData("many", 9900, "2500000B", 2)]
    [InlineData("0", 0, "large", 10_000)]
    public void Disk_figures_are_parsed_and_asked_at_most_every_two_seconds(string free, int freeMB, string total, int totalMB)
    {
        Native.Answer("util/getSDAvailableSizeByte", free).Answer("base/getSDTotalSize", total);
        Assert.Equal((freeMB, freeMB > 0, totalMB), (Sys.Info.FreeDiskSpace, Sys.Info.HasFreeDiskSpace, Sys.Info.TotalDiskSpace));
        Assert.Single(Native.CallsOf("util/getSDAvailableSizeByte"));

        Native.Fail("util/getSDAvailableSizeByte");
        Host.Advance(2.1);
        Assert.Equal(10_000, Sys.Info.FreeDiskSpace);
    }

    [Theory]
    [InlineData(false, 0.15f, "Plain", Good)]
    [InlineData(false, 0.14f, "Plain", Average)]
    [InlineData(true, 1f, "Plain", Poor)]
    [InlineData(true, 1f, "Tab 1", Good)]
    [InlineData(false, 1f, "Tab 2", Poor)]
    public void The_level_follows_the_host_the_device_and_last_the_whitelist(
        bool limit, float battery, string model, Sys.PerfLevel level)
    {
        Content["Perf/Whitelist.json"] = """{ "Goods": ["Tab 1"], "PoorRegexs": ["^Tab"] }""";
        Native.Answer("util/needLimitMemoryUsage", limit);
        (Device.ProcessorCount, Device.ProcessorMegahertz, Device.MemoryMegabytes) = (8, 2600, 6000);
        (Device.BatteryLevel, Device.Model) = (battery, model);
        Sys.Perf.Evaluate();
        Sys.Perf.SetPerfLevel(None);

        Assert.Equal(level, Sys.Perf.Graphics);
    }

    [Theory]
    [InlineData("iPhone11,2", Average)]
    [InlineData("iPad7,5", Poor)]
    [InlineData("iPad11,1", Good)]
    [InlineData("iPod9,1", Poor)]
    public void A_model_name_tells_its_generation(string model, Sys.PerfLevel level)
    {
        Device.Model = model;
        var evaluator = new IPhonePerf();
        evaluator.Evaluate();

        Assert.Equal(level, evaluator.Overall);
    }
}

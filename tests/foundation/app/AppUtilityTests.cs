/*
 * Covers the app's helpers for configuration, languages, URLs, timing and the frame loop. The
 * tests lean on the host of their base class, whose clock and frames move only when a test
 * advances them and whose failures and log lines can be read back, so exact times and counts can
 * be asserted.
 */
using Lumwick.Zorv;
using Lumwick.Zorv.Diagnostics;
using Lumwick.Zorv.Tests;

namespace Lumwick.Orvu.Tests;

public class AppUtilityTests : HostedTest
{
    [Fact]
    public void The_configuration_reads_strictly_as_a_record_and_tolerantly_by_type()
    {
        var strict = LWJson.Deserialize<AppConfig>("""{"language":"fr","ram":512}""")!;
        var tolerant = new AppConfig();
        // Values of the wrong type are passed over without a failure: "yes" leaves IsDebug false
        // and 1.5 leaves lastPackTime at -1. The ram key is not taken here either, so RAM stays
        // 2048, though the strict reading above takes it.
        tolerant.PareJson("""{"channel":"A1","isDebug":"yes","lastPackTime":1.5,"ram":512}""");
        // An array instead of an object is reported as a failure, not thrown, and keeps the values
        // already read.
        tolerant.PareJson("[]");

        Assert.Equal(("fr", 512), (strict.Language, strict.RAM));
        Assert.Equal(("A1", false, -1, 2048), (tolerant.Channel, tolerant.IsDebug, tolerant.lastPackTime, tolerant.RAM));
        Assert.StartsWith("PareJson failed:", Assert.Single(Host.Failures).Message);
    }

    [Fact]
    public void Languages_convert_between_codes_and_names()
    {
        Assert.True(AppLanguages.ToList(lower: true, "_") is ["ar_", .., "zht_"] and { Count: 19 });
        // Neither a regional code nor a number in text is accepted; both give NONE.
        Assert.Equal([Languages.ZHT, Languages.NONE, Languages.NONE], new[] { "zht", "zh-CN", "3" }.Select(AppLanguages.ToEnum));
        Assert.Equal(("英语(EN)", ""), (AppLanguages.GetDesc("EN", fullname: true), AppLanguages.GetDesc("en", fullname: true)));
    }

    /// <summary>
    /// In the second row "//a" loses one slash and is joined as "x/" + "/a"; the lone "/" becomes
    /// empty, yet its joining slash stays, giving "x//a/".
    /// </summary>
    [Theory]
    [InlineData("x/a/b", "x/", "/a/", "b")]
    [InlineData("x//a/", "x", "//a", "/")]
    public void Urls_lose_one_slash_on_each_side(string expected, string baseUrl, string first, string second) =>
        Assert.Equal(expected, AppUtil.UrlCombine(baseUrl, first, second));

    [Fact]
    public void Stopwatches_collect_every_block_and_log_those_that_reach_the_threshold()
    {
        var reporter = new StopwatchReporter("Boot");

        // At 4 ms this stays below its threshold of 5 and is not logged, yet the report counts it:
        // 4 + 6 = 10 over two blocks, an average of 5. The block without a name is logged but left
        // out of the report.
        Measure(new Stopwatch("load", reporter, minTimeThreshold: 5), 4);
        Measure(new Stopwatch("load", reporter, dontPrintAfterFinish: true), 6);
        Measure(new Stopwatch(null, reporter), 2);
        // Exactly 5 ms against a threshold of 5 is logged, so the limit is inclusive.
        Measure(new EasyStopwatch("easy", 5), 5);
        Measure(new EasyStopwatch("silent", dontPrintAfterFinish: true), 5);

        Assert.Equal(["(2) ms", "easy: (5) ms"], Logged);
        Assert.Equal("Boot Stopwatch Report:\nload | total: 10 | avg: 5 | count: 2\n", reporter.ReportString());

        void Measure(IDisposable stopwatch, int milliseconds)
        {
            using (stopwatch)
                Host.Clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
        }
    }

    [Fact]
    public void The_frame_loop_comes_back_as_it_was_backed_up_and_stays_without_a_backup()
    {
        var ticks = new List<string>();
        Action before = () => ticks.Add("before");
        FrameLoop.Add(FramePhase.Start, before);
        try
        {
            // With no backup made yet, resuming must leave the loop alone, so the first step
            // ticks. The second step, after the removal, does not; the third does, as the backup
            // brings the action back.
            AppUtil.ResumePlayerLoop();
            Host.Step();
            AppUtil.BackupPlayerLoop();
            FrameLoop.Remove(FramePhase.Start, before);
            Host.Step();
            AppUtil.ResumePlayerLoop();
            Host.Step();
        }
        finally
        {
            // Needed although the action was removed above, because resuming the backup put it in
            // again.
            FrameLoop.Remove(FramePhase.Start, before);
        }

        Assert.Equal(["before", "before"], ticks);
        Assert.Equal("android", AppUtil.BuildTargetName);
        Assert.Equal("不支持当前平台！", Assert.Throws<NotSupportedException>(() => AppUtil.StandaloneTargetName).Message);
    }
}

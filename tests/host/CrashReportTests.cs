/*
 * Checks how exceptions become bugly/reportException calls and how a custom tag is sent. Log lines
 * go straight to CrashAgent, while exception objects pass through EngineLog, from a worker thread
 * too. CrashHelper.Initialize has to run first, since what is logged before it is not reported.
 */
namespace Lumwick.Orvu.Tests;

public sealed class CrashReportTests : HostFixture
{
    /// <summary>
    /// Holds one frame in the engine's style, two frames that the report drops, a blank line and
    /// one ordinary frame. Cleaned is what must remain: the path is cut to start at /Assets, and
    /// colons become dots except before the line number in "Player.cs:12".
    /// </summary>
    private const string Trace = """
        Game.Player:Jump () (at /home/proj/Assets/Player.cs:12)
           at System.Collections.Generic.List`1.Add(T item)
           at Game.Player..ctor()

           at Game.Run() in Game.cs:line 3
        """;

    private const string Cleaned = "Game.Player.Jump () (at /Assets/Player.cs:12)\nat Game.Run() in Game.cs.line 3\n";

    private List<RouteCall> Reports => Native.CallsOf("bugly/reportException");

    /// <summary>
    /// The text before the colon becomes the name only if it names an exception; "oops: no type" is
    /// kept whole as the reason under EngineLogException. A trace embedded between the markers
    /// replaces the one passed in. Null means that no report may be sent.
    /// </summary>
    [Theory]
    [InlineData("NullReferenceException: not set", $"NullReferenceException|not set|{Cleaned}")]
    [InlineData("oops: no type", $"EngineLogException|oops: no type|{Cleaned}")]
    [InlineData("Exception: why \n--- Begin StackTrace ---\nA:B\n--- End StackTrace ---", "Exception|why|A.B\n")]
    [InlineData("IOException: Disk FULL", null)]
    [InlineData("[EGL] Unable to acquire context: EGL_BAD_ALLOC", null)]
    public void Exception_lines_become_reports_unless_they_are_noise(string line, string? report)
    {
        CrashHelper.Initialize();

        CrashAgent.OnLogMessageReceived(line, Trace, LogType.Error);
        CrashAgent.OnLogMessageReceived(line, Trace, LogType.Exception);

        var sent = Reports.Select(call => $"{call["name"].AsString()}|{call["reason"].AsString()}|{call["stacktrace"].AsString()}");
        // SingleOrDefault throws on two reports, so the Error and Exception calls together may
        // send one at most.
        Assert.Equal(report, sent.SingleOrDefault());
    }

    [Fact]
    public void A_worker_s_exception_is_reported_once_from_the_main_thread_even_if_the_report_fails()
    {
        EngineLog.Exception(new TimeoutException("too early"));
        CrashHelper.Initialize();
        var onMainThread = new List<bool>();
        // Notes the thread, then fails. If the failure were itself reported, a second entry would
        // appear during the three steps below.
        Native.Reply("bugly/reportException", _ =>
        {
            onMainThread.Add(Engine.IsMainThread);
            throw new InvalidOperationException();
        });

        App.Run(Task.Run(() => EngineLog.Exception(new TimeoutException("worker"))));
        App.Step(3);

        Assert.Equal([true], onMainThread);
        Assert.Equal("worker", Reports[0]["reason"].AsString());
    }

    /// <summary>
    /// The value holds a quote, a backslash and a line break. Left unescaped, its quotes would end
    /// the string early and add a member "x" to the object.
    /// </summary>
    [Fact]
    public void A_tag_cannot_break_out_of_its_json_and_is_not_logged()
    {
        new NerithCrashReportInfoSetter().SetCustomInfo("版本", "1\", \"x\": \"\\\n");

        Assert.Equal("""{"key": "版本", "value": "1\", \"x\": \"\\\u000a"}""", Assert.Single(Native.Calls).Json);
        Assert.DoesNotContain(App.Log, line => line.Message.Contains("setCrashTag"));
    }
}

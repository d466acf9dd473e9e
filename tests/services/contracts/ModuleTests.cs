/*
 * Checks how a service facade such as TempData, Sys or Log starts on demand: using it runs the
 * action registered under the module's name, and that action fills the facade's slots with stubs.
 * Each test registers actions, calls the facade, then reads the failures and log lines the host
 * has recorded. xUnit builds a new instance, and so a new host, for each test.
 */
namespace JQV.Tests;

public sealed class ModuleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_module_is_tried_at_each_use_until_it_has_started_once()
    {
        Assert.Equal(7, TempData.GetInt("k", 7));
        Assert.Equal("无法找到名为TempData的bootstrapper!", Assert.Single(_host.Failures).Message);

        var runs = 0;
        TestServices.Register("TempData", () =>
        {
            // The slot is filled before the throw, yet the first call still gives its fallback 7;
            // the second run completes and 5 comes through.
            TempData.SetInstance(Stub.Of<TempData.ITempDataProvider>(new { GetInt = 5 }));
            if (++runs == 1)
                throw new IOException();
        });
        Assert.Equal(7, TempData.GetInt("k", 7));
        Assert.Equal(5, TempData.GetInt("k", 7));

        // Were the duplicate accepted and run, runs would read 100 instead of 2.
        TestServices.Register("TempData", () => runs = 100);
        Assert.Equal((5, 2), (TempData.GetInt("k"), runs));
        Assert.Contains(_host.Log, line => line.Message == "重复添加启动器：TempData");
    }

    [Fact]
    public void An_empty_slot_is_reported_and_the_others_serve()
    {
        TestServices.Register("Sys", () =>
        {
            Sys.SetInstance(Stub.Of<Sys.IPerf>());
            Sys.SetInstance(Stub.Of<Sys.IMisc>());
        });

        Assert.NotNull(Sys.Misc);
        Assert.Equal("Sys模块虽已经初始化完毕，但是Info的值依然是Null，请检查!", Assert.Single(_host.Failures).Message);
    }

    [Fact]
    public void A_late_start_does_not_overwrite_what_a_caller_has_set()
    {
        TestServices.Register("TempData", () => TempData.SetInstance(Stub.Of<TempData.ITempDataProvider>(new { GetInt = 1 })));

        TempData.SetInstance(Stub.Of<TempData.ITempDataProvider>(new { GetInt = 2 }));

        Assert.Equal(2, TempData.GetInt("k"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lines_logged_while_logging_starts_go_to_the_engine_log(bool logFirst)
    {
        var served = new List<object?>();
        var logger = Stub.Of<Log.ILogger>(new { Info = (Action<object?>)served.Add });
        var create = Create;
        // The two starts need each other: Save's writes a log line and Log's reads Save. Whichever
        // begins, "starting" is written before Log has a factory, so it must neither recurse nor
        // get lost.
        TestServices.Register("Save", () => Log.GetLogger("Save").Warning("starting"));
        TestServices.Register("Log", () =>
        {
            _ = Save.Provider;
            Log.SetLoggerFactory(Stub.Of<Log.ILoggerFactory>(new { CreateLogger = create }));
        });

        if (!logFirst)
            _ = Save.Provider;
        Log.Info("ready");

        Assert.Equal(["ready"], served);
        var warnings = _host.Log.Where(line => line.Type == LogType.Warning);
        Assert.Equal(["Save: starting", "creating"], warnings.Select(line => line.Message));

        Log.ILogger Create(string? name, Log.LogLevel level)
        {
            Log.Warning("creating");
            return logger;
        }
    }
}

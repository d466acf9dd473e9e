/*
 * Boots the app headlessly through AppRig and checks what the launch leaves behind: the steps it
 * ran, the stages and statuses the host heard, the place it reached and the settings it made. Boot
 * returns with the app in its first scene, while a test that must act part way calls Start and
 * drives the host's clock itself. Whatever steers a launch, such as a native answer, a registered
 * procedure or a Device value, is set after the rig is made and before it starts.
 */
using App.Main.UEToolkit;
using JQV.Impl.Cheats;

namespace App.Main.Tests;

public class BootTests
{
    /// <summary>
    /// The codes x and ue share the standalone steps, to which ue adds one of its own after a bar.
    /// Only orvu names a last step, so the array is empty for the others.
    /// </summary>
    [Theory]
    [InlineData("orvu", "main", ExpectedLaunch.BundleSteps, ExpectedLaunch.BundleLastStep)]
    [InlineData("x", "main", ExpectedLaunch.StandaloneSteps)]
    [InlineData("ue", UE.SUBAPP_ID, $"{ExpectedLaunch.StandaloneSteps}|UEToolkit Startup")]
    public void The_project_code_chooses_steps_and_first_sub_app(string code, string first, string own, params string[] last)
    {
        using var app = new AppRig(code).Boot();

        Assert.Equal(ExpectedLaunch.Steps(own, last), app.Steps);
        Assert.Equal($"{first}/home", app.Place);
    }

    [Fact]
    public void The_host_hears_stages_and_statuses_in_order()
    {
        using var app = new AppRig().Boot();

        Assert.Equal(ExpectedLaunch.Stages, Stages(app));
        Assert.Equal(ExpectedLaunch.Statuses, app.Native.LaunchStatuses);
        Assert.True(AppGlobal.IsRootSubApp);
    }

    [Fact]
    public void Loading_waits_for_the_host_and_a_slow_start_for_the_splash_page()
    {
        using var app = new AppRig();
        // With the launch answer withheld, the test sends LoadGame and StartGame itself, so that
        // each wait can be seen alone.
        app.Native.AnswersLaunch = false;
        app.Start();
        // Past four seconds the last stage is still 27: time alone does not carry the launch on.
        app.Host.RunUntil(() => Time.RealNow > 4);
        Assert.Equal("27", Stages(app).Last());

        app.Native.Callback(NativeLaunchManager.COM_ACT, "LoadGame");
        app.Host.RunUntil(() => Stages(app).Contains("47"));
        // LoadGame came just after second 4, so reaching stage 47 no earlier than 5.5 shows a
        // further wait of about 1.5 seconds.
        Assert.True(Time.RealNow >= 5.5f);
        app.Host.Advance(1);
        Assert.Equal("__Loading__", Scenes.Active.Name);

        app.Native.Callback(NativeLaunchManager.COM_ACT, "StartGame");
        app.ArriveAt("main", "home");
    }

    [Fact]
    public void A_step_that_throws_does_not_stop_the_launch()
    {
        // The rig's code equals BrokenProcedure.ProjectCode, which is how the launch comes to
        // choose that procedure.
        using var app = new AppRig("broken");
        LaunchProcedure.Register(new BrokenProcedure());
        app.Start();
        app.Host.RunUntil(() => NativeLaunchManager.IsGameStarted);

        Assert.IsType<DivideByZeroException>(Assert.Single(app.Host.Failures).Exception);
        Assert.Equal("main/home", app.Place);
    }

    [Fact]
    public void The_dev_mode_procedure_runs_the_code_in_the_scene_that_is_open()
    {
        using var app = new AppRig("__dev__");
        LaunchProcedure.Register(new DevModeLaunchProcedure());
        // The barn is open before the launch begins, so ending at main/barn rather than main/home
        // shows that no scene was switched.
        app.Start(new SceneSource(SamplePackage.Barn, _ => []));
        app.Host.RunUntil(() => SubAppSystem.CurrentSubApp?.State == SubApp.StateValue.Running);

        Assert.Equal("main/barn", app.Place);
        Assert.Equal("BarnScene", ScriptRuntime.Kelpmoor.SWorld.CurrentScene?.GetType().Name);
        Assert.Contains("DaemonAssembly and CrossLoading", app.Steps);
        Assert.False(DevModeSubAppLoader.NoSceneSwitching);
        Assert.Empty(app.Native.LaunchStatuses);
        Assert.Empty(app.Host.Failures);
    }

    [Fact]
    public void Later_starts_remember_the_version_before_an_update_and_describe_the_device_no_more()
    {
        var data = Directory.CreateTempSubdirectory("orvu-data-");
        // ToList runs the three starts in order over one data folder. The first finds no earlier
        // version and gives NO_SET; the second, now 1.1, gives 1.0; the third gives 1.0 again,
        // because starting 1.1 twice does not replace the version before the update. The device
        // event is sent by the first start only.
        Assert.Equal([("NO_SET", 1), ("1.0", 0), ("1.0", 0)], new[] { "1.0", "1.1", "1.1" }.Select(Start).ToList());
        data.Delete(recursive: true);

        (string?, int) Start(string version)
        {
            // The rig is disposed when the function returns, before the next start opens the same
            // folder.
            using var app = new AppRig(dataFolder: data.FullName);
            Device.AppVersion = version;
            var tag = app.Boot().Native.CallsOf("util/setCrashTag").Single(call => call.Json!.Contains("LastVer"));
            return (tag["value"].AsString(), app.Events("ORVU_SYS_INFO").Count);
        }
    }

    [Theory]
    [InlineData(true, 30, 8196)]
    [InlineData(false, 60, 81920)]
    public void A_weak_device_gets_lighter_settings(bool isWeak, int frameRate, int downloadBuffer)
    {
        using var app = new AppRig();
        app.Native.Answer("util/needLimitMemoryUsage", isWeak);
        app.Boot();

        Assert.Equal((frameRate, downloadBuffer, 10f), (Time.TargetFrameRate, DL.downloadBufferSize, DL.defaultRequestTimeout));
    }

    [Fact]
    public void A_debug_build_has_its_tools_and_a_test_agent_can_work_them()
    {
        using var app = new AppRig();
        Device.IsDebugBuild = true;
        app.Boot();
        AutoTest.Initialize(force: false);

        Assert.False(Send("""["ORVU"]"""));
        Assert.True(Send("""["ORVU", "开关系统监视"]"""));
        Assert.NotNull(SystemStat.Instance);

        // 4.1 has two parts and is refused, while 4.1.0 is accepted and saved, so the two toasts
        // below come in this order.
        foreach (var version in new[] { "4.1", "4.1.0" })
        {
            Send($"""["ORVU", "主体版本号", "{version}"]""");
            Send("""["ORVU", "修改版本号"]""");
        }

        var toasts = app.Native.CallsOf("util/showToast").Select(call => call["toastStr"].AsString());
        Assert.Equal(["版本号格式错误", "版本号修改完毕，请重启App！"], toasts);
        Assert.Equal("4.1.0", SubAppManUtil.LoadVersion(SubAppMan.DefaultSubAppData.WritableFolder).Version);

        CheatPanel.Instance!.ShowOptions();
        app.Host.Step();
        Assert.False(Welcome.IsShown);
        Assert.Empty(app.Host.Failures);

        static bool Send(string command) => AutoTest.Agent!.SendCommand([LWJson.Deserialize(command)!]);
    }

    private static IEnumerable<string?> Stages(AppRig app) => app.Native.CallsOf("analysis/nerithRecordEvent")
        .Where(call => call["var1"].AsString() == "ORVU_STARTUP")
        .Select(call => call["var2"].AsString());

    private sealed class BrokenProcedure : BundleLaunchProcedure
    {
        public override string ProjectCode => "broken";

        protected override void Build(AppStartupster startupster)
        {
            // The faulted section is added ahead of the base ones, so reaching home proves that
            // the steps after a failure still run.
            startupster.AddSection(() => Task.FromException(new DivideByZeroException()), "Broken");
            base.Build(startupster);
        }
    }
}

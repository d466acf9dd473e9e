/*
 * Drives a booted AppRig through launches, scene switches and messages, and checks what the app
 * reports, logs, draws and releases on the way. Most tests go from main to the farm with EnterFarm
 * and come back with Send, and each ArriveAt must come before the next step, because Send speaks
 * to whichever sub-app is current at that moment. Rigs are disposed at the end of each test, and
 * logs or statuses are cleared after Boot where the launch itself must not count.
 */
using System.Runtime.CompilerServices;
using Lumwick.Orvu.Animation;
using Lumwick.Platform.UI;
using ScriptRuntime.Kelpmoor;

namespace App.Main.Tests;

public class SwitchingTests
{
    [Fact]
    public void Back_and_quit_retrace_the_way_and_each_switch_is_reported_once()
    {
        using var app = new AppRig().Boot();
        Scene.TagCurrentScene(Scene.Tag.Title);
        EnterFarm(app);
        Assert.NotNull(SimpleAnimationDatabase.Find("moo", "farm"));

        // The tags decide where the messages lead: Quit goes from the barn to the farm's home,
        // tagged Module, and Back from there leaves the farm for main's home, tagged Title before
        // the launch.
        Scene.TagCurrentScene(Scene.Tag.Module);
        Scene.DirectSwitch(SamplePackage.Barn, Scene.LoadFrom.AssetBundle);
        Send(MessageNames.Quit);
        app.ArriveAt("farm", "barn");
        Send(MessageNames.Back);
        app.ArriveAt("farm", "home");
        Send(MessageNames.Back);
        app.ArriveAt("main", "home");

        // The farm's animation was found while the farm ran; leaving must take it out of the
        // database, even for a search that names no sub-app.
        Assert.Null(SimpleAnimationDatabase.Find("moo"));
        var reports = app.Events("ORVU_SCENE_LOAD");
        // Each entry reads last place, current place, isCross. The flag is 1 when the sub-app
        // changes, the launch from NULL included, and 0 between two scenes of the farm.
        Assert.Equal(
            [
                "NULL/__launch__ main/home 1", "main/home farm/home 1", "farm/home farm/barn 0", "farm/barn farm/home 0",
                "farm/home main/home 1",
            ],
            reports.Select(report => $"{Place(report, "last")} {Place(report, "cur")} {report["isCross"].Raw}"));
        foreach (var report in reports)
            Assert.Equal(report["total"].AsInt(), report["lastTotal"].AsInt() + report["curTotal"].AsInt());

        static string Place(Dictionary<string, LWJsonObject> report, string when) =>
            $"{report[$"{when}SubAppId"].Raw}/{report[$"{when}Scene"].Raw}";
    }

    [Fact]
    public void A_sub_app_that_was_left_is_collected()
    {
        using var app = new AppRig().Boot();
        EnterFarm(app);
        Send(MessageNames.Quit);
        app.ArriveAt("main", "home");
        // The scene running here is main's home, so it is main's code, loaded again after the
        // farm, that is watched and must go once the farm is entered a second time.
        var code = WatchCode();
        EnterFarm(app);

        // Unloading code can take several collections, with frames between them for the host to
        // let go of what it holds; ten rounds are the limit.
        for (var attempt = 0; attempt < 10 && code.IsAlive; attempt++)
        {
            app.Host.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(code.IsAlive);

        // Kept out of line so that the reference to the scene dies with this method's frame;
        // inlined, it could linger in the test and keep the assembly alive.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static WeakReference WatchCode() => new(SWorld.CurrentScene!.GetType().Assembly);
    }

    [Theory]
    [InlineData(false, "4 3 6 5")]
    [InlineData(true, "3 6")]
    public void The_welcome_overlay_goes_before_its_scene_is_left_and_returns_with_it(bool disabled, string statuses)
    {
        using var app = new AppRig().Boot();
        // Drops the statuses of the launch, so that only the trip to the farm and back is
        // compared. With the overlay disabled, 4 and 5 must be missing while 3 and 6 keep their
        // order.
        app.Native.LaunchStatuses.Clear();
        AutoWelcome.disabled = disabled;

        // The farm's first scene has the same key as the welcome scene.
        EnterFarm(app);
        Send(MessageNames.Quit);
        app.ArriveAt("main", "home");

        Assert.Equal(statuses.Split(' '), app.Native.LaunchStatuses);
    }

    [Fact]
    public void Crash_tags_follow_the_switches()
    {
        using var app = new AppRig().Boot();
        app.Host.ClearLog();
        EnterFarm(app);
        Scene.DirectSwitch(SamplePackage.Barn, Scene.LoadFrom.AssetBundle);
        app.ArriveAt("farm", "barn");
        app.Host.Advance(3);

        // The first digit moves on with each switch; the second goes from 0 to 1 when LD drops out
        // of the way. The last line, 20, names only the place reached, and the three seconds above
        // leave time for it.
        Assert.Equal(
            ["00:main>farm:home>LD>home", "01:main>farm:home>home", "10:farm:home>LD>barn", "11:farm:home>barn", "20:farm:barn"],
            app.LinesAfter("STM scene changed:"));
    }

    [Fact]
    public void An_extra_report_field_ends_with_its_owner()
    {
        using var app = new AppRig();
        var owner = new SimpleDestroyable();
        // Registered before Boot so that the launch report already carries the 7. Once the owner
        // is disposed, the report of the switch to the farm must lack the field, which reads as
        // null.
        SceneLoadReporter.SetAdditionalInfoGetter("lesson", new(owner, () => 7));
        app.Boot();
        owner.Dispose();
        EnterFarm(app);

        Assert.Equal([7, null], app.Events("ORVU_SCENE_LOAD").Select(report => report.GetValueOrDefault("lesson")?.AsInt()));
    }

    [Fact]
    public void A_sub_app_that_is_not_installed_leaves_the_running_one_alone()
    {
        using var app = new AppRig().Boot();
        SubAppSystem.Launch("zoo");
        app.Host.Advance(1);

        Assert.Contains("子包zoo目录下无法找到entries.json", app.Host.Failures[0].Message);
        Assert.Equal("main/home", app.Place);
    }

    [Fact]
    public void The_loading_view_shows_its_windmill_only_when_loading_is_slow_even_in_a_paused_game()
    {
        using var app = new AppRig(draws: true).Boot();
        // With the scale at zero, scaled time stands still, so the windmill and the fading can
        // only come if the view goes by unscaled time.
        Time.Scale = 0;
        var animation = new DefaultLoadingAnimation();
        app.Host.Run(animation.CurrentToLoadingPhase());
        var sky = app.Capture().GetPixel(5, 5);
        Assert.Equal(sky, app.Capture().GetPixel(320, 140));
        // Two equal pixels could also come from an empty picture; the strong blue shows that the
        // view itself was drawn.
        Assert.True(sky.b > 0.9f);

        app.Host.Advance(1.5);
        Assert.NotEqual(sky, app.Capture().GetPixel(320, 140));

        // A switch that failed never completes its view; the next one must take it away.
        app.Host.Run(animation.CurrentToLoadingPhase());
        animation.TargetPhaseComplete();

        // Fading away, the views let touches through to the scene that has arrived.
        app.Host.Step(2);
        Assert.NotEmpty(Scenes.FindComponents<CanvasGroup>());
        Assert.All(Scenes.FindComponents<CanvasGroup>(), group => Assert.False(group.BlocksRaycasts));
        app.Host.Advance(1);
        Assert.Empty(Scenes.FindComponents<CanvasGroup>());
        Assert.Empty(app.Host.Failures);
    }

    [Fact]
    public void The_statistics_window_times_the_switches_that_end_while_it_is_open()
    {
        using var app = new AppRig().Boot();
        Scene.DirectSwitch(SamplePackage.Barn, Scene.LoadFrom.AssetBundle);
        app.ArriveAt("main", "barn");
        // The switch to the barn ended before the window was opened, so it must leave no timing
        // line.
        Assert.Empty(app.LinesAfter("[EndLoading]"));

        SystemStat.Open();
        SystemStat.Show();
        // Open followed by Show must still leave a single window, or the next switch could be
        // timed twice.
        Assert.Single(Scenes.FindComponents<SystemStat>());
        Scene.DirectSwitch(SamplePackage.Home, Scene.LoadFrom.AssetBundle);
        app.ArriveAt("main", "home");
        var timing = Assert.Single(app.LinesAfter("[EndLoading] 加载场景"));
        Assert.Matches(@"^home\.scene\.json耗时0\.\d+s$", timing);

        SystemStat.Toggle();
        app.Host.Step();
        Assert.Empty(Scenes.FindComponents<SystemStat>());
    }

    [Fact]
    public void A_sub_app_that_does_not_ask_for_the_programmable_pipeline_draws_with_the_default_renderer()
    {
        using var app = new AppRig().Boot();
        EnterFarm(app);
        Assert.Contains("当前为内置渲染管线", app.Lines);
        Assert.DoesNotContain(app.Lines, line => line.StartsWith("当前为可编程渲染渲染管线", StringComparison.Ordinal));
        Assert.Null(Graphics.PipelineAsset);
    }

    /// <summary>
    /// Text is parsed, so "01" and " 1 " count as one, but 1.5 is not cut down to 1, and the
    /// boolean true does not stand for 1. A null is passed on as a missing option, not wrapped in a
    /// JSON value.
    /// </summary>
    [Theory]
    [InlineData(1L, true)]
    [InlineData(1.0, true)]
    [InlineData("1", true)]
    [InlineData("01", true)]
    [InlineData(" 1 ", true)]
    [InlineData(0L, false)]
    [InlineData(2L, false)]
    [InlineData(1.5, false)]
    [InlineData("yes", false)]
    [InlineData(true, false)]
    [InlineData(null, false)]
    public void The_pipeline_option_counts_when_its_value_read_as_an_integer_is_one(object? value, bool asks) =>
        Assert.Equal(asks, SetupRenderPipelineHandler.AsksForPipeline(value is null ? null : new LWJsonObject(value)));

    /// <summary>
    /// Returns only once the farm's home has been reached, so callers can send messages or switch
    /// scenes right away.
    /// </summary>
    private static void EnterFarm(AppRig app)
    {
        SubAppSystem.Launch("farm");
        app.ArriveAt("farm", "home");
    }

    private static void Send(MessageNames message) => SubAppSystem.CurrentSubApp!.Caster.Send(message);
}

/*
 * Drives SubAppSystem through CreateSubApp, TrySwitch and the unload calls, and checks the loaded
 * list and the current sub-app after them. Loader makes an empty sub-app for any id but one, so no
 * files or scenes are involved. The Destroyed handler writes ids into a shared list, which shows
 * both which sub-apps were unloaded and in what order.
 */
namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>The facade's own bookkeeping of loaded sub-apps, with sub-apps that never start.</summary>
public sealed class FacadeTests : SubAppTest
{
    /// <summary>
    /// Shared by the handlers of a test; an id appears once for each handler that reached the
    /// sub-app.
    /// </summary>
    private readonly List<string> _destroyed = [];

    public FacadeTests()
    {
        Start();
        SubAppSystem.SubAppLoader = new Loader();
        // This has to come before the first Create, because a sub-app gets the global handlers
        // known when it is created.
        SubAppSystem.AddGlobalStageHandler(new Destroyed(_destroyed));
    }

    [Fact]
    public void A_single_sub_app_unloads_the_other_single_ones_newest_first_and_a_multiple_one_unloads_nothing()
    {
        // The loaded list is now a, b, c, d. Switching to the single d walks back over it: c goes,
        // b stays because it is multiple, and a goes.
        var (a, b, c, d) = (Create("a"), Create("b", SubAppLaunchMode.Multiple), Create("c"), Create("d"));

        Host.Run(SubAppSystem.TrySwitch(d));
        Assert.Equal(["c", "a"], _destroyed);
        Assert.Equal([b, d], SubAppSystem.LoadedSubApps);
        Assert.Same(d, SubAppSystem.CurrentSubApp);

        var e = Create("e", SubAppLaunchMode.Multiple);
        Host.Run(SubAppSystem.TrySwitch(e));
        Assert.Equal([b, d, e], SubAppSystem.LoadedSubApps);
        Assert.Same(e, SubAppSystem.CurrentSubApp);

        // Unloading another leaves the current one in place; unloading the current one leaves none.
        Assert.True(Host.Run(SubAppSystem.UnloadAsync("d")));
        Assert.Same(e, SubAppSystem.CurrentSubApp);
        Host.Run(e.UnloadAsync());
        Assert.Equal((null, false), (SubAppSystem.CurrentSubApp, SubAppSystem.IsCurrentValid()));
        Assert.Equal([b], SubAppSystem.LoadedSubApps);
        Assert.Equal(["c", "a", "d", "e"], _destroyed);
    }

    [Fact]
    public void Misuse_and_unknown_ids_change_nothing()
    {
        var a = Create("a");
        Host.Run(SubAppSystem.TrySwitch(a));
        // Made with the constructor and not through CreateSubApp, so it is in no list and cannot
        // be switched to.
        var stranger = new SubApp("stranger", SubAppLaunchMode.Single, new());

        Assert.Equal("subApp", Assert.Throws<ArgumentNullException>(() => Host.Run(SubAppSystem.TrySwitch(null!))).ParamName);
        Assert.Equal(
            "当前subapp并不存在与LoadedSubApps列表当初，请排查",
            Assert.Throws<InvalidOperationException>(() => Host.Run(SubAppSystem.TrySwitch(stranger))).Message);
        Assert.False(Host.Run(SubAppSystem.UnloadAsync("nowhere")));
        Assert.False(SubAppSystem.Unload("nowhere"));
        Assert.Null(SubAppSystem.CreateSubApp(Loader.Unknown));

        SubAppSystem.Launch(Loader.Unknown);
        // Launch returns nothing to wait for, so one update gives it time to log the failure.
        Host.Run(TaskUtil.Update());
        Assert.Contains($"不存在subAppId名为：\"{Loader.Unknown}\"的子包", Errors);
        Assert.Equal([a], SubAppSystem.LoadedSubApps);
        Assert.Same(a, SubAppSystem.CurrentSubApp);
        Assert.Empty(_destroyed);
    }

    [Fact]
    public void A_global_handler_is_listed_once_and_reaches_only_sub_apps_created_after_it()
    {
        var early = Create("early");
        var late = new Destroyed(_destroyed);
        SubAppSystem.AddGlobalStageHandler(late);
        SubAppSystem.AddGlobalStageHandler(late);
        // This one carries the constructor's handler and late, so its unload is noted twice. Early
        // has the constructor's handler alone and is noted once.
        var later = Create("later");

        Host.Run(SubAppSystem.UnloadAsync(early));
        Host.Run(SubAppSystem.UnloadAsync(later));

        // Adding late a second time had no effect: the two are the constructor's handler and late.
        Assert.Equal(2, SubAppSystem.StageHandlers.Count);
        Assert.Equal(["early", "later", "later"], _destroyed);
        Assert.Throws<ArgumentNullException>(() => SubAppSystem.AddGlobalStageHandler(null!));
    }

    [Fact]
    public void Without_a_manager_nothing_is_installed_or_to_update()
    {
        Assert.Equal(
            (false, false, null),
            (SubAppSystem.IsInstalled("main"), Host.Run(SubAppSystem.NeedsUpdate("main")), SubAppSystem.Download("main")));
        // With no manager set, the call has no effect, and the packaged main sub-app is still
        // there.
        SubAppSystem.Delete("main");
        Assert.True(SubAppMan.GetData("main").Exists);
    }

    /// <summary>
    /// Turns the null of an unknown id into an exception, so that a test stops at the cause.
    /// </summary>
    private static SubApp Create(string id, SubAppLaunchMode mode = SubAppLaunchMode.Single) =>
        SubAppSystem.CreateSubApp(id, mode) ?? throw new InvalidOperationException($"No sub-app {id}.");

    private sealed class Loader : ISubAppLoader
    {
        public const string Unknown = "nowhere";

        public SubApp? LoadApp(string subAppId, SubAppLaunchMode mode) =>
            subAppId == Unknown ? null : new(subAppId, mode, new() { Entries = [] });
    }

    private sealed class Destroyed(List<string> notes) : StageHandler(SubAppStageValue.Destroyed)
    {
        public override void Handle(SubApp subApp) => notes.Add(subApp.Id);
    }
}

using JQV.Impl.Switching;
using Lumwick.Platform.UI;
using static JQV.Scene;

namespace JQV.Tests;

public sealed class SceneSwitchTests : ServicesFixture
{
    public SceneSwitchTests() => AddEmptyScenes("home", "menu", "game", "other");

    private static float? Whiteness => Scenes.FindComponents<Image>().SingleOrDefault()?.Color.a;

    [Fact]
    public void A_switch_fades_and_passes_the_loading_scene_with_its_six_phases_in_order()
    {
        Switch("home");
        var session = GetOrCreateSession("game");
        var seen = new List<string>();
        foreach (var phase in Enum.GetValues<MiddlewareProcessPhase>())
            session.AddMiddleware(new ActionMiddleware(() => seen.Add($"{phase} {Scenes.Active.Name} {Whiteness}"), phase));

        var switching = session.Begin();
        Host.Step(7);
        Assert.InRange(Whiteness!.Value, 0.3f, 0.6f);
        Assert.Throws<SwitchSceneAlreadyStartedException>(() => GetOrCreateSession("menu"));
        Assert.Throws<SwitchSceneAlreadyStartedException>(() => GoBackSession());

        Host.Run(switching);
        Host.Step();
        Assert.Equal(
        [
            "PrepareUnloadPrevious home ", "BeforeUnloadPrevious home 1", "AfterUnloadPrevious __Loading__ 1",
            "BeforeLoadTarget __Loading__ 1", "AfterLoadTarget game 1", "Complete game 0",
        ], seen);
        Assert.Null(Whiteness);
        Assert.False(HasSession);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_manual_switch_waits_for_End_and_completes_once_even_while_the_game_is_paused()
    {
        Time.Scale = 0;
        var completions = 0;
        var session = GetOrCreateSession("game");
        session.LeaveLoadingMode = LeaveLoadingMode.Manual;
        session.AddCompleteCallback(() => completions++);
        Host.Run(session.Begin());
        Host.Advance(1);
        Assert.Equal((SwitchSessionState.SceneLoaded, 1f), (session.State, Whiteness));

        Host.Run(Task.WhenAll(session.End(), session.End()));
        Assert.Equal((SwitchSessionState.Ended, 1), (session.State, completions));
    }

    [Fact]
    public void Middlewares_run_synchronous_first_and_may_redirect_and_add_others()
    {
        var order = "";
        var session = GetOrCreateSession("game");
        session.AddBeforeProcess(async () =>
        {
            await Task.Yield();
            order += "b";
            session.AddAfterProcess(() => { order += "c"; });
            SessionRedirect(session, "other", LoadFrom.BuiltIn, Tag.Normal);
        });
        session.AddBeforeProcess(() => { order += "a"; });
        Host.Run(session.Begin());

        Assert.Equal(("abc", "other"), (order, Scenes.Active.Name));
        Assert.Throws<NotSupportedException>(() => SessionRedirect(session, "game", LoadFrom.BuiltIn, Tag.Normal));
    }

    [Fact]
    public void After_a_failed_switch_ForceClear_lets_the_next_one_clear_the_screen()
    {
        Assert.ThrowsAny<Exception>(() => Switch("missing"));
        Assert.True(IsSwitching);

        ForceClear();
        Switch("home");
        Assert.Null(Whiteness);
    }

    [Fact]
    public void An_added_scene_becomes_active_beside_the_current_one_until_it_is_disposed()
    {
        Switch("home");
        var added = Host.Run(AddSceneAsync("menu"))!;
        Assert.Equal(("menu", 2), (Scenes.Active.Name, Scenes.All.Count));

        added.Dispose();
        Host.Step();
        Assert.Equal("home", Assert.Single(Scenes.All).Name);
    }

    [Fact]
    public void The_built_in_activator_is_synchronous_and_refuses_to_activate_asynchronously()
    {
        var activator = new AsyncOperationSceneActivator("menu", null);

        var refusal = Assert.Throws<NotSupportedException>(() => { _ = activator.ActivateAsync(); });
        Assert.False(activator.IsAsyncOperation);
        Assert.Equal("The activator of the scene 'menu' is synchronous; call Activate.", refusal.Message);
    }

    [Theory]
    [InlineData("home:Title menu:Module game:Normal other:Normal", "menu home")]
    [InlineData("home:Normal menu:Normal game:Normal", "home")]
    [InlineData("other:Welcome home:Title menu:Module game:Normal home:Title", "other")]
    public void Going_back_skips_normal_scenes_and_those_left_by_returning(string visits, string wayBack)
    {
        foreach (var visit in visits.Split(' ').Select(visit => visit.Split(':')))
            Switch(visit[0], Enum.Parse<Tag>(visit[1]));

        var reached = new List<string>();
        while (GoBackSession() is { } session)
        {
            Host.Run(session.Begin(), delta: 0.1);
            reached.Add(Scenes.Active.Name);
        }

        Assert.Equal(wayBack, string.Join(' ', reached));
    }

    [Fact]
    public void Going_back_into_another_sub_app_starts_it_at_that_scene()
    {
        string? created = null;
        Run("A");
        SetCurrentSceneTag("lobby", LoadFrom.AssetBundle, Tag.Title);
        Run("B");
        SetCurrentSceneTag("level", LoadFrom.AssetBundle, Tag.Title);

        Host.Run(Assert.IsType<SubAppStartupSceneSwitchSession>(GoBackSession()).Begin());
        Assert.Equal("A lobby", created);

        void Run(string running) => SetInstance(Stub.Of<ISubAppDirectory>(new
        {
            Current = Stub.Of<ISubAppHandle>(new { Id = running }),
            Create = (Func<string, string, ISubAppHandle>)((id, entry) =>
            {
                created = $"{id} {entry}";
                return Stub.Of<ISubAppHandle>(new { StartupAsync = Task.CompletedTask });
            }),
        }));
    }

    [Theory]
    [InlineData("starts")]
    [InlineData("is disposed of")]
    public void Going_back_into_another_sub_app_ends_when_it_has_started_and_not_before(string ending)
    {
        var subApp = new StartingSubApp();
        SetInstance(Stub.Of<ISubAppDirectory>(new
        {
            Current = Stub.Of<ISubAppHandle>(new { Id = "B" }),
            Create = (Func<string, string, ISubAppHandle>)((_, _) => subApp),
        }));
        var session = new SubAppStartupSceneSwitchSession("A", "lobby", Tag.Title, animation: null);
        Host.Run(session.Begin());

        var end = session.End();
        Host.Advance(1);
        Assert.False(end.IsCompleted);

        if (ending == "starts")
            subApp.Start();
        else
            session.Dispose();

        Host.Step();
        Assert.True(end.IsCompletedSuccessfully);
        Assert.True(session.End().IsCompleted);
    }

    private void Switch(string scene, Tag tag = Tag.Normal)
    {
        Host.Run(DirectSwitchAsync(scene, LoadFrom.BuiltIn, tag), delta: 0.1);
        Host.Step();
    }

    private sealed class StartingSubApp : ISubAppHandle
    {
        private readonly TaskCompletionSource _started = new();

        public string Id => "A";

        public bool IsStarting => !_started.Task.IsCompleted;

        public bool IsUnloaded => false;

        public Task StartEnded => _started.Task;

        public Task StartupAsync(ISwitchSceneAnimation? animation) => Task.CompletedTask;

        public void Start() => _started.TrySetResult();
    }
}

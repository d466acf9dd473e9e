/*
 * Tests the static entry points Scene, Cheat, Aud, FiDi, Cast and Res, and some helpers around
 * audio. A test builds stubs from anonymous objects, whose members are fixed values or delegates
 * that record calls, and registers them under the entry point's name with TestServices.Register.
 * It then calls the entry point and checks what reached the stubs. Errors that are logged rather
 * than thrown show up in the host's failures.
 */
namespace JQV.Tests;

public sealed class FacadeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FacadeTests() => TestServices.UseEngineLog();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_session_gets_the_defaults_of_its_time_and_keeps_others_out_until_it_completes()
    {
        var state = Scene.SwitchSessionState.Ready;
        var middlewares = new List<Scene.ISwitchSceneMiddleware>();
        var disposals = 0;
        var session = Stub.Of<Scene.ISwitchSession>(new
        {
            State = (Func<Scene.SwitchSessionState>)(() => state),
            AddMiddleware = (Action<Scene.ISwitchSceneMiddleware>)middlewares.Add,
            AddMiddlewares = (Action<IEnumerable<Scene.ISwitchSceneMiddleware>>)middlewares.AddRange,
            Dispose = (Action)(() => disposals++),
        });
        TestServices.Register("Scene", () =>
        {
            Scene.SetInstance(Stub.Of<Scene.ISwitchSessionFactory>(new { Create = session }));
            Scene.SetInstance(Stub.Of<Scene.ISceneLoader>());
        });
        var kept = new Scene.ActionMiddleware(() => { }, Scene.MiddlewareProcessPhase.Complete);
        // The list holds kept twice, but a session gets it once. Removal goes by exact type: the
        // async middleware disappears, while asking for object removes nothing although every
        // middleware is one.
        Scene.AddDefaultMiddlewares([kept, new Scene.AsyncActionMiddleware(() => Task.CompletedTask, default), kept]);
        Scene.RemoveDefaultMiddleware<Scene.AsyncActionMiddleware>();
        Scene.RemoveDefaultMiddleware<object>();

        Scene.GetOrCreateSession("farm");
        // The first entry is the one Scene adds itself to learn of the session's end, so it is
        // skipped here and used further down.
        Assert.Equal([kept], middlewares.Skip(1));

        state = Scene.SwitchSessionState.Started;
        // A started session may not be replaced: the attempt is logged instead of thrown, and the
        // running session is not disposed.
        Scene.DirectSwitch("town");
        Assert.IsType<Scene.SwitchSceneAlreadyStartedException>(Assert.Single(_host.Failures).Exception);
        Assert.Equal(0, disposals);

        state = Scene.SwitchSessionState.Ended;
        // The stub runs no middleware, so the test plays that part. With the state at Ended, this
        // call disposes the session and clears CurrentSession.
        middlewares[0].Process(session);
        Assert.Equal((null, 1), (Scene.CurrentSession, disposals));
    }

    [Fact]
    public void An_idle_session_gives_way_to_the_next_and_later_defaults_join_only_later_sessions()
    {
        var sessions = new List<(Scene.ISwitchSession Session, List<Scene.ISwitchSceneMiddleware> Middlewares, int[] Disposals)>();
        var create = (string scene, Scene.LoadFrom from, Scene.Tag tag) =>
        {
            var middlewares = new List<Scene.ISwitchSceneMiddleware>();
            // An array, so that the stub's delegate and the tuple in the list share one counter.
            var disposals = new int[1];
            var session = Stub.Of<Scene.ISwitchSession>(new
            {
                TargetScene = scene,
                AddMiddleware = (Action<Scene.ISwitchSceneMiddleware>)middlewares.Add,
                AddMiddlewares = (Action<IEnumerable<Scene.ISwitchSceneMiddleware>>)middlewares.AddRange,
                Dispose = (Action)(() => disposals[0]++),
            });
            sessions.Add((session, middlewares, disposals));
            return session;
        };
        TestServices.Register("Scene", () =>
        {
            Scene.SetInstance(Stub.Of<Scene.ISwitchSessionFactory>(new { Create = create }));
            Scene.SetInstance(Stub.Of<Scene.ISceneLoader>());
        });
        var animation = Stub.Of<Scene.ISwitchSceneAnimation>();
        Scene.DefaultSwichSceneAnimation = animation;

        var first = Scene.GetOrCreateSession("farm");
        Assert.True(Scene.HasSession && !Scene.IsSwitching);
        Scene.AddDefaultMiddleware(new Scene.ActionMiddleware(() => { }, Scene.MiddlewareProcessPhase.Complete));
        var second = Scene.GetOrCreateSession("town");

        Assert.Same(animation, Scene.DefaultSwitchSceneAnimation);
        Assert.Equal((1, 0), (sessions[0].Disposals[0], sessions[1].Disposals[0]));
        // Both sessions carry Scene's own middleware. The default added between them joins only
        // the second, which therefore has two.
        Assert.Equal((1, 2), (sessions[0].Middlewares.Count, sessions[1].Middlewares.Count));
        Assert.Equal(("farm", second), (first.TargetScene, Scene.CurrentSession));
    }

    [Fact]
    public void Options_without_a_group_go_to_the_default_one_and_a_choice_always_has_its_list()
    {
        var calls = new List<string>();
        var group = Stub.Of<Cheat.ICheatGroup>(new
        {
            AddCheats = (Action<IEnumerable<Cheat.Entry>>)(entries => calls.Add(string.Join(",", entries.Select(entry => entry.Name)))),
        });
        var provider = Stub.Of<Cheat.ICheatProvider>(new
        {
            AddCheat = (Action<string, Cheat.Entry, bool>)((name, entry, create) => calls.Add($"{name}/{entry.Name} {create}")),
            GetGroup = (Func<string, bool, Cheat.ICheatGroup?>)((name, create) =>
            {
                calls.Add($"{name} {create}");
                return group;
            }),
        });
        TestServices.Register("Cheat", () => Cheat.SetCheatProvider(provider));

        Cheat.AddCheat(Cheat.Entry.Button("Feed", () => { }));
        Cheat.AddCheatGroup("Barn", [Cheat.Entry.BoolField("Open", true), Cheat.Entry.ListOptionsField("Season", "spring", null)]);

        // An entry without a group goes to "Default". A group is fetched with create set to true
        // and then receives its entries in a single call.
        Assert.Equal(["Default/Feed True", "Barn True", "Open,Season"], calls);
        var choice = Cheat.Entry.ListOptionsField("Season", "spring", uiPinned: true, options: null);
        Assert.Equal((false, true), (choice.ReadOnly, choice.UIPinned));
        // Null options become an empty list, so a reader of AvailableValues needs no null check.
        Assert.Empty(Assert.IsAssignableFrom<IEnumerable<string>>(choice.Functions[Cheat.Entry.Function.AvailableValues]));
    }

    [Fact]
    public void Audio_without_its_module_eases_linearly_past_the_ends_and_a_missing_channel_is_not_made_to_remove_it()
    {
        // Must come before the module is registered. Without it the value runs on past the ends: 0
        // + 10 * 1.5 = 15 and 10 * -1 = -10. Once a manager is set, the same call with -1 is held
        // at 0.
        Assert.Equal((15f, -10f), (Aud.EvaluteEase(null, 0, 10, 1.5f), Aud.EvaluteEase(null, 0, 10, -1)));
        Assert.Null(Aud.GetChannel("music"));

        var asked = new List<bool>();
        var get = (string name, bool create, Aud.IAudioLoader? loader, Aud.PlayPolicy policy) =>
        {
            asked.Add(create);
            return (Aud.IAudioChannel?)null;
        };
        var removed = 0;
        TestServices.Register("Aud", () => Aud.SetInstance(
            Stub.Of<Aud.IAudioChannelManager>(new { Get = get, Remove = (Action<Aud.IAudioChannel>)(_ => removed++) })));
        Aud.RemoveChannel("music");

        // The channel was looked up with create set to false, so a missing one is neither made nor
        // passed to Remove.
        Assert.Equal([false], asked);
        Assert.Equal(0, removed);
        Assert.Equal(0f, Aud.EvaluteEase(null, 0, 10, -1));
        Assert.Equal("[a/b] gone", new Aud.AudioNotFoundException("a/b", "gone").Message);
        Assert.Equal("[a/b]", new Aud.AudioNotFoundException("a/b").Message);
    }

    [Fact]
    public void Whole_files_are_replaced_or_extended_and_survive_bad_content()
    {
        TestServices.UsePlainFiles(_host.DataFolder);
        FiDi.WriteAllBytes("a", new byte[2048]);
        Assert.Equal(2, FiDi.GetFileSize("a", sizeUnit: SizeUnit.KiloBytes));

        _host.Run(FiDi.WriteAllTextAsync("a", "é"));
        FiDi.AppendAllLines("a", ["b", "c"]);
        // Both calls must fail before they touch the file; the comparison below would show lost
        // content.
        Assert.Throws<ArgumentNullException>(() => FiDi.WriteAllBytes("a", null!));
        Assert.Throws<IOException>(() => FiDi.ClearDirectory("a"));

        // Nothing of the 2048 zero bytes is left, and the text is UTF-8 without a byte order mark.
        // The old text had no line end, so one was put in before "b" was appended.
        Assert.Equal("é\nb\nc\n"u8.ToArray(), FiDi.ReadAllBytes("a"));
        Assert.Equal(["é", "b", "c"], _host.Run(FiDi.ReadAllLinesAsync("a")));
    }

    /// <summary>
    /// Auto keeps as many recent keys as the limit allows: with 2, the arrival of c pushes out a,
    /// and with 0 each key is unloaded. Under Smart with 2, a key completed three times is unloaded
    /// twice and kept once, while b, completed once, is unloaded. None unloads nothing.
    /// </summary>
    [Theory]
    [InlineData(Aud.ReleasePolicy.Auto, 0, "a b", "a b")]
    [InlineData(Aud.ReleasePolicy.Auto, 2, "a b c", "a")]
    [InlineData(Aud.ReleasePolicy.Smart, 2, "a a a b", "a a b")]
    [InlineData(Aud.ReleasePolicy.None, 0, "a", "")]
    public void The_smart_loader_releases_by_its_limits(Aud.ReleasePolicy policy, int limit, string completed, string released)
    {
        var unloaded = new List<string>();
        var manager = Stub.Of<Res.IResourceManager>(new { Unload = (Action<string>)unloaded.Add });
        // The same number fills both limits, so a case holds whichever of them its policy reads.
        var loader = new SmartAudioLoader(manager, limit, limit);

        foreach (var key in completed.Split(' '))
            loader.HandleReleasePolicy(key, policy);

        Assert.Equal(released, string.Join(' ', unloaded));
    }

    [Fact]
    public void Easing_clamps_and_passes_over_an_evaluator_that_fails()
    {
        TestServices.Register("Aud", () => Aud.SetInstance(Stub.Of<Aud.IAudioChannelManager>()));
        EaseEvaluatorManager.Add(
            Stub.Of<IEaseEvaluator>(new { CanEvaluate = (Func<object, bool>)(_ => throw new IOException()) }));
        EaseEvaluatorManager.Add(Stub.Of<IEaseEvaluator>(new { CanEvaluate = true, Evaluate = 4f }));

        // A null ease asks no evaluator, or the result would be 4; it is linear and held at the
        // end value. "bounce" first meets the evaluator that throws, which is logged once, and
        // then the one that answers 4.
        Assert.Equal(10f, Aud.EvaluteEase(null, 0, 10, 1.5f));
        Assert.Equal(4f, Aud.EvaluteEase("bounce", 0, 10, 0.5f));
        Assert.Single(_host.Failures);
    }

    [Fact]
    public void A_caster_is_killed_under_all_its_names_and_the_try_members_create_none()
    {
        var shared = Stub.Of<Cast.ICaster>(new { Send = true });
        TestServices.Register("Cast", () => Cast.SetCasterFactory(Stub.Of<Cast.ICasterFactory>(new { CreateInstance = shared })));
        // The factory hands out one caster for every name, so it ends up registered under two.
        // Killing it must clear both, as the checks after Kill show.
        Assert.Same(Cast.Default, Cast.Get("other"));
        Assert.True(Cast.TrySend("other", "key"));

        Cast.Kill(shared);

        Assert.False(Cast.TrySend("other", "key"));
        Assert.Null(Cast.Get(Cast.DEFAULT_CASTER_NAME, autoCreate: false));
    }

    [Fact]
    public void A_disposed_resource_manager_is_replaced()
    {
        var disposed = new HashSet<string?>();
        var create = (string name, string? appId) => Stub.Of<Res.IResourceManager>(
            new { Name = name, AppId = appId, Disposed = (Func<bool>)(() => disposed.Contains(appId)) });
        TestServices.Register("Res", () => Res.SetManagerFactory(Stub.Of<Res.IResourceManagerFactory>(new { Create = create })));

        Res.GetManager("a", "x");
        // Managers are kept by name alone, so the second app id is ignored while the first manager
        // lives. Only when that one reports itself disposed does the next request create a new
        // one, with "y".
        Assert.Equal("x", Res.GetManager("a", "y").AppId);

        disposed.Add("x");
        Assert.Equal("y", Res.GetManager("a", "y").AppId);
    }

    [Fact]
    public void Only_numbers_take_a_step_and_only_an_unusual_step_is_stored()
    {
        const Cheat.Entry.Function Step = Cheat.Entry.Function.ValueChangeDelta;

        Assert.Equal(2, Cheat.Entry.IntField("n", 0, changeDelta: 2).Functions[Step]);
        // A step this close to 1 counts as the usual step and is not stored, unlike the 2 above.
        Assert.Empty(Cheat.Entry.FloatField("f", 0, changeDelta: 1.00005f).Functions);
        Assert.Throws<NotSupportedException>(() => Cheat.Entry.BoolField("b", true).SetRangeLimit(0, 1));
    }
}

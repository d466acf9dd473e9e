/*
 * Tests the life of a hot-loaded code domain: loading Sample.Hotfix.dll, running its startup,
 * opening and switching its scenes, and unloading it. The class itself serves as the engine's code
 * locator and the options loader, and its Send method stands behind the caster stub. Start loads,
 * registers and starts a domain in that order. The sample code reports through the engine log,
 * which TakeNotes reads and empties, so a test can follow it without holding a type that would
 * keep the domain in memory.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace ScriptRuntime.Tests;

public sealed class DomainTests : ScriptTest, IAppDomainLocator, IStartupOptionsLoader
{
    private const string NotePrefix = "sample: ";

    private readonly List<string> _sent = [];
    /// <summary>
    /// Looked up when code is located, so a test that changes it must do so before the load. Null
    /// stands for an app without a code file.
    /// </summary>
    private string? _codeFile = Path.Combine(AppContext.BaseDirectory, "Sample.Hotfix.dll");

    public DomainTests()
    {
        TestServices.UsePlainFiles(Host.DataFolder);
        Host.Run(ScriptEngineMaster.StartEngine(new HotUpdateRuntimeScriptEngine(this), alsoSetDefault: true));
    }

    bool IAppDomainLocator.IsAsync => false;

    (string?, string?) IAppDomainLocator.Locate(string codeName) => (_codeFile, null);

    /// <summary>
    /// IsAsync is false, so only Locate should be asked; a call that lands here fails the test.
    /// </summary>
    Task<(string?, string?)> IAppDomainLocator.LocateAsync(string codeName) => throw new NotSupportedException();

    object IStartupOptionsLoader.Load(string codeName) => $"options-of-{codeName}";

    [Fact]
    public void A_domain_runs_and_is_freed_with_its_scenes_still_open_and_runs_again()
    {
        // The second launch uses the same name and file, so it fails if the first removal left a
        // registration or launch entry behind.
        for (var launch = 0; launch < 2; launch++)
        {
            var domain = Start("Farm");
            var context = ContextOf(domain);
            var scene = TPKMSceneLauncher.TryLaunch("Content/Scenes/FARM.scene.json")!;
            Host.Advance(0.5);
            Assert.Equal(["run Farm options-of-Farm", "farm assembled", "barn assembled, current: True"], TakeNotes());

            Host.Run(TPKMDomain.RemoveDomainAsync("Farm"));
            // The wait is longer than the one-second undead interval, so the absence of an "undead
            // tick" below shows that the removal ended the undead scene too.
            Host.Advance(HotUpdateRuntime.GraceSeconds + 1);

            Assert.Empty(Errors);
            Assert.Equal(["cleanup", "barn leaving", "farm leaving", "barn disposed", "farm disposed"], TakeNotes());
            Assert.False(context.IsAlive);
            Assert.Null(domain.DomainShell);
            Assert.Throws<ObjectDisposedException>(() => scene.Target);
            Assert.Null(TPKMSceneLauncher.TryLaunch("farm"));
        }
    }

    [Fact]
    public void Code_that_is_still_referred_to_after_its_unload_is_reported()
    {
        var domain = Start();
        var leak = domain.DomainShell!.CreateInstance("CrossLoading.LoadingAnimation")!.Target;

        Host.Run(TPKMDomain.RemoveDomainAsync(domain));
        Host.Advance(HotUpdateRuntime.GraceSeconds + 1);

        Assert.Contains(Errors, error => error.StartsWith("无法卸载Assembly: Sample.Hotfix"));
        // Keeps the instance reachable up to this point; otherwise the collector could free it
        // before the check, and the unload would succeed.
        GC.KeepAlive(leak);
    }

    [Fact]
    public void Bytes_that_are_no_assembly_are_refused_by_file_name()
    {
        _codeFile = Path.Combine(Host.DataFolder, "hotfix.dll.bytes");
        File.WriteAllText(_codeFile, "<html>Not found</html>");

        var failure = Assert.Throws<BadImageFormatException>(() => Start());

        Assert.Contains("hotfix.dll.bytes is not a .NET assembly", failure.Message);
    }

    [Fact]
    public void Overlapping_removals_clean_up_once_past_failing_actions_while_the_game_is_paused()
    {
        var steps = new List<string>();
        TPKMDomain.RegisterAotCleanupAction(async _ => steps.Add("async"));
        TPKMDomain.RegisterAotCleanupAction(_ => Task.FromException(new IOException("late")));
        // A lambda that only throws fits both the Action and the Task-returning overload, so the
        // cast picks the synchronous one.
        TPKMDomain.RegisterAotCleanupAction((Action<TPKMDomain>)(_ => throw new IOException("early")));
        TPKMDomain.RegisterAotCleanupAction(_ => steps.Add("sync"));
        var domain = Start();
        Assert.Throws<ArgumentException>(() => TPKMDomain.RegisterDomain("main", domain.DomainShell!));
        Time.Scale = 0;

        // Names ignore case, so both calls remove the same domain, and the clean-up runs once.
        // Synchronous actions go before asynchronous ones whatever their order of registration,
        // which is why "sync" and "early" come first below. With Time.Scale at 0, a wait in scaled
        // time would never end.
        var first = TPKMDomain.RemoveDomainAsync("MAIN");
        Host.Step(5);
        Host.Run(TPKMDomain.RemoveDomainAsync(domain));

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(["sync", "async"], steps);
        Assert.Equal(["early", "late"], Errors);
        Assert.Single(TakeNotes(), "cleanup");
        Assert.Null(domain.DomainShell);
    }

    [Fact]
    public void A_domain_on_its_way_out_has_ended_its_scenes_before_the_clean_up_actions_and_gets_no_new_ones()
    {
        var domain = Start();
        // Taken now because DomainShell becomes null once the domain is removed, and the checks
        // below still need the shell.
        var shell = domain.DomainShell!;
        TPKMSceneLauncher.TryLaunch("farm");
        // Minus one means that the action has not run, so the 0 expected below proves both that it
        // ran and that no scene was left.
        var scenesLeft = -1;
        TPKMDomain.RegisterAotCleanupAction(_ => scenesLeft = SWorld.SubScenes.Count + SWorld.UndeadScenes.Count);

        var removal = TPKMDomain.RemoveDomainAsync(domain);
        Host.Advance(0.2);

        Assert.Equal((false, 0), (removal.IsCompleted, scenesLeft));
        Assert.Throws<ObjectDisposedException>(() => SWorld.InitializeUndeadScene(shell));
        Assert.Throws<ObjectDisposedException>(() => SWorld.AddSubScene(shell, "Sample.Barn"));
        Host.Run(removal);
        SWorld.SwitchScene(null);
    }

    [Fact]
    public void A_switch_ends_sub_scenes_before_the_scene_and_spares_the_undead()
    {
        Start();
        TPKMSceneLauncher.TryLaunch("farm");
        Host.Advance(0.5);
        TakeNotes();

        SWorld.PrepareSwitchScene();
        SWorld.SwitchScene(null);
        // Together with the 0.5 seconds before the switch this makes 1.5, enough for one tick of
        // the undead scene's interval. The farm's own one-second interval would show up here too
        // if it had outlived its owner.
        Host.Advance(1);

        Assert.Equal(["barn leaving", "farm leaving", "barn disposed", "farm disposed", "undead tick"], TakeNotes());
        Assert.Null(SWorld.CurrentScene);
        Assert.Empty(SWorld.SubScenes);

        SWorld.UnloadAllScenes();
        Host.Advance(2);
        Assert.Empty(TakeNotes());
        Assert.Empty(SWorld.UndeadScenes);
    }

    [Fact]
    public void A_scene_reports_ready_when_it_has_loaded_and_also_when_it_failed()
    {
        // Read by reflection, because the scene type lives in the loaded code and the test has no
        // compile-time reference to it.
        var isReady = Start().SSceneType!.ReflectedType.GetProperty("IsReady")!;

        var farm = TPKMSceneLauncher.TryLaunch("farm")!.Target;
        Assert.Equal(false, isReady.GetValue(farm));
        Assert.Empty(_sent);

        Host.Advance(0.5);
        Assert.Equal(true, isReady.GetValue(farm));
        Assert.Equal(["SceneReady"], _sent);

        // The failure comes while the scene is assembled, so it counts as ready at once, though
        // its error is only checked after the next frame.
        Assert.Equal(true, isReady.GetValue(TPKMSceneLauncher.TryLaunch("scenes/broken")!.Target));
        Host.Step();
        Assert.Equal(["broken"], Errors);
    }

    [Fact]
    public void The_kit_answers_the_apps_questions_and_wrong_scene_types_are_refused()
    {
        var domain = Start();
        var shell = domain.DomainShell!;
        var entry = shell.GetType("HotfixStartup")!;
        var farm = shell.GetType("Sample.FarmScene")!.ReflectedType;

        Assert.Equal(new Version(1, 0, 0, 0), domain.TPKMCVersion);
        // The sample's RedirectEntry knows only "old"; the tuple it returns arrives as an object
        // array, and its null stays null.
        Assert.Equal(
            new object[] { "new", Scene.LoadFrom.BuiltIn }, ILReflectCache.Invoke(entry, null, "CheckRedirectEntry", "old"));
        Assert.Null(ILReflectCache.Invoke(entry, null, "CheckRedirectEntry", "other"));
        Assert.Throws<LaunchingInfoAlreadyExistsException>(() => TPKMSceneLauncher.AddLaunchInfo(shell, "FARM", farm));
        Assert.Throws<InvalidCastException>(() => TPKMSceneLauncher.AddLaunchInfo(shell, "text", typeof(string)));
        Assert.Throws<InvalidCastException>(() => SWorld.AddSubScene(shell, "CrossLoading.LoadingAnimation"));
        Assert.Empty(SWorld.SubScenes);
    }

    /// <summary>
    /// Case is ignored, and a key matches as a plain suffix without needing a slash before it, so
    /// "main" fits "entermain". Otherwise the file names are compared without their ".scene.json".
    /// A key with a folder gets no such help: "x/main" does not match "x/main.scene.json".
    /// </summary>
    [Theory]
    [InlineData("Scenes/Main", "assets/sub/scenes/main", true)]
    [InlineData("main", "entermain", true)]
    [InlineData("Main", "x/main.scene.json", true)]
    [InlineData("Main.scene.json", "x/main", true)]
    [InlineData("x/main", "x/main.scene.json", false)]
    [InlineData("main", "main/other", false)]
    public void Scene_keys_match_by_suffix_or_file_name(string key, string loaded, bool matches) =>
        Assert.Equal(matches, new SceneLaunchInfo(key, typeof(object)).Matches(loaded));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_daemon_supplies_the_switch_animation_when_the_app_has_one(bool hasDaemon)
    {
        TestServices.Register(nameof(Scene), () => { });
        var fallback = Stub.Of<Scene.ISwitchSceneAnimation>();
        _codeFile = hasDaemon ? _codeFile : null;

        Host.Run(DaemonAssembly.TryLoadAssembly());
        CrossLoadingManager.Initialize(fallback);
        Host.Step(2);

        Assert.Equal(hasDaemon, TakeNotes().Count == 1);
        Assert.Same(hasDaemon ? Scene.DefaultSwitchSceneAnimation : fallback, CrossLoadingManager.CurrentSwitchAnimation);
        // Assert.Same also passes for two nulls, so this makes sure that the daemon really
        // supplied an animation.
        Assert.NotNull(CrossLoadingManager.CurrentSwitchAnimation);
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the load context stays in the caller's
    /// frame, where it could block the unload. Tracking resurrection keeps the reference alive
    /// until the context is really gone, not just finalized.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference ContextOf(TPKMDomain domain) =>
        new(AssemblyLoadContext.GetLoadContext(domain.SSceneType!.ReflectedType.Assembly), trackResurrection: true);

    private TPKMDomain Start(string name = "main")
    {
        var domain = TPKMDomain.RegisterDomain(name, Host.Run(ScriptEngineMaster.LoadDomainAsync(name))!);
        Host.Run(domain.RunStartupAsync(this, Stub.Of<Cast.ICaster>(new { Send = (Func<string, object?, bool>)Send })));
        return domain;
    }

    private bool Send(string key, object? data)
    {
        _sent.Add(key);
        return true;
    }

    private List<string> TakeNotes()
    {
        // ToList has to copy the lines before the log is cleared, since the query runs lazily.
        var notes = Host.Log.Select(entry => entry.Message).Where(line => line.StartsWith(NotePrefix)).ToList();
        Host.ClearLog();
        return notes.ConvertAll(line => line[NotePrefix.Length..]);
    }
}

/*
 * Takes sub-apps with real code and scenes through launching, switching, going back, failing and
 * unloading. The constructor installs main as packaged and farm as downloaded, plugs in
 * BundleLaunch and the script engine, and waits until main runs, so a test begins with an empty
 * log and main as the current sub-app. Notes gathers what the sub-apps' code and the NotingHandler
 * of a stage log, and thus gives the order of events. A slow scene holds its start open until it
 * is sent "go", which lets a test act in the middle of a switch.
 */
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using ScriptRuntime;
using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.SubAppSys.Tests;

public sealed class LifeCycleTests : SubAppTest, IClassFixture<PackedSubApps>
{
    public LifeCycleTests(PackedSubApps packed)
    {
        // Main goes into the package and farm into the local folder, where the tests can delete or
        // overwrite farm's files.
        foreach (var file in packed.Main.Files)
            Package($"app-launch/{file.Path}", file.Bytes);

        foreach (var file in packed.Farm.Files)
            Write($"subapp/farm/{file.Path}", file.Bytes);

        // Home is entry 0 and slow entry 1. LoadApp reads the file at every launch, so a test can
        // replace the list later.
        UseEntries("home", "slow");
        Start();

        var launch = new BundleLaunch();
        (SubAppSystem.SubAppLoader, SubAppSystem.SubAppResPreloader) = (launch, launch);
        Scene.SetInstance(launch);
        ScriptEngineMaster.SetDefaultEngine(new HotUpdateRuntimeScriptEngine(new AppMainAppDomainLocator()));
        TPKMStartup.Run();
        // Global handlers reach just the sub-apps created after them, so they are added before
        // main is launched.
        foreach (var stage in Enum.GetValues<SubAppStageValue>())
            SubAppSystem.AddGlobalStageHandler(new NotingHandler(stage, subApp => Note($"{subApp.Id} {stage}")));

        SubAppSystem.Launch("main");
        AwaitRunning("main");
        // The handlers note a stage one update late. Waiting for the last note before the log is
        // cleared keeps it out of the test's own notes.
        AwaitNote("main Started");
        Host.ClearLog();
    }

    /// <summary>
    /// Evaluated anew at each use, so it follows the growing log and is empty again after ClearLog.
    /// </summary>
    private IEnumerable<string> Notes => Host.Log
        .Where(entry => entry.Message.StartsWith(PackedSubApps.NotePrefix))
        .Select(entry => entry.Message[PackedSubApps.NotePrefix.Length..]);

    [Fact]
    public void One_sub_app_launches_another_which_has_started_only_once_its_scene_is_ready()
    {
        UseEntries("slow");

        Cast.TrySend("main", "launch", "farm");
        AwaitNote("farm is loading");
        // However long the host runs, the switch may not end before the scene has signalled that
        // it is ready.
        Host.Advance(3);

        Assert.True(Scene.IsSwitching);
        // The whole order matters: main is warned and farm gets BeforeStart first, then main is
        // torn down completely, and only after that does farm's code load and run.
        Assert.Equal(
            [
                "main is warned", "farm BeforeStart", "main Destroying", "main cleans up", "main Destroyed", "farm Starting",
                "farm StartDomainLoading", "farm runs", "farm StartSceneLoading", "farm is loading",
            ],
            Notes);

        Cast.TrySend("farm", "go");
        AwaitNote("farm Started");
        Assert.False(Scene.HasSession);
        Assert.Equal(["farm"], SubAppSystem.LoadedSubApps.Select(subApp => subApp.Id));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Going_back_collects_the_code_and_releases_the_assets()
    {
        // The entry is written in lower case, so this also shows that the key is matched without
        // regard to case.
        SubAppSystem.Launch("farm", "SLOW.scene.json");
        AwaitNote("farm is loading");
        Cast.TrySend("farm", "go");
        var farm = AwaitRunning("farm");
        // The sub-app object is still held and read below, so it must itself let go of its code
        // for the collection to succeed.
        var (code, picture) = Remains(farm);

        Scene.GoBack();
        AwaitRunning("main");
        // One collection may not be enough, so the check, which collects by itself, is repeated
        // while the host runs.
        Host.RunUntil(() => IsCollected(code));

        Assert.Equal(SubApp.StateValue.Unloaded, farm.State);
        Assert.True(picture.IsDestroyed);
        Assert.Equal(["main"], Catalogs.All.Select(catalog => catalog.AppId));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("no code", "找不到子包的热更程序集")]
    [InlineData("bad code", "is not a .NET assembly")]
    [InlineData("run throws", "Run failed")]
    [InlineData("no scene", "No scene missing.scene.json")]
    public void A_failed_launch_is_reported_and_the_way_back_stays_open(string fault, string error)
    {
        if (fault == "no code")
            File.Delete(Local("subapp/farm/hotfix.dll.bytes"));
        else if (fault == "bad code")
            Write("subapp/farm/hotfix.dll.bytes", "no assembly");
        else if (fault == "run throws")
            Write("subapp/farm/launchOptions.json", """{ "throw": true }""");
        else
            UseEntries("missing");

        // The launch does not throw at the caller; the error turns up in the log while the host
        // runs.
        SubAppSystem.Launch("farm");
        Host.RunUntil(() => Errors.Any(line => line.Contains(error)));
        Assert.False(Scene.IsSwitching);
        // A failed sub-app stays current in the state Starting, but without a session, since an
        // open one would block going back.
        Assert.True(SubAppSystem.CurrentSubApp is { Id: "farm", State: SubApp.StateValue.Starting, SwitchSession: null });

        Scene.GoBack();
        AwaitRunning("main");
        // The teardown stages run even for a sub-app that never got as far as Started.
        Assert.Contains("farm Destroyed", Notes);
        Assert.DoesNotContain("farm Started", Notes);
    }

    [Theory]
    [InlineData("farm Starting")]
    [InlineData("farm StartDomainLoading")]
    [InlineData("farm is loading")]
    public void An_unload_during_the_start_ends_the_switch_and_leaves_the_id_free(string moment)
    {
        // The slow entry keeps the start open for the last of the three moments. Home, entry 1,
        // lets the second launch finish without a signal.
        UseEntries("slow", "home");
        SubAppSystem.Launch("farm");
        AwaitNote(moment);

        Host.Run(SubAppSystem.UnloadAsync("farm"));
        // The switch has to end by itself after the unload; nobody sends "go".
        Host.RunUntil(() => !Scene.IsSwitching);
        Assert.DoesNotContain("farm Started", Notes);

        SubAppSystem.Launch("farm", entryIndex: 1);
        AwaitRunning("farm");
    }

    [Fact]
    public void Without_a_code_domain_the_switch_still_ends()
    {
        var engine = ScriptEngineMaster.DefaultScriptEngine!;
        // Loading gives no domain, while unloading still goes to the real engine, because the
        // running main was loaded by it.
        ScriptEngineMaster.DefaultScriptEngine = Stub.Of<IScriptEngine>(new
        {
            LoadDomain = (Func<string, Task<IDomainShell?>>)(_ => Task.FromResult<IDomainShell?>(null)),
            UnloadDomain = (Func<IDomainShell, Task>)engine.UnloadDomain,
        });
        var farm = SubAppSystem.CreateSubApp("farm")!;

        // The startup must come to an end here and not wait for a scene that will never be
        // launched.
        Host.Run(farm.StartupAsync());

        Assert.Equal((false, SubApp.StateValue.Starting), (Scene.HasSession, farm.State));
        Assert.Contains("无法通过SubAppSystem加载名为：farm 的程序集！", Assert.Single(Errors));
    }

    [Fact]
    public void An_unknown_id_or_entry_leaves_the_current_sub_app_running()
    {
        SubAppSystem.Launch("zoo");
        SubAppSystem.Launch("farm", "nowhere");
        // Gives a wrongly started switch time to show. An unknown entry adds no error of its own,
        // so the single one belongs to zoo.
        Host.Advance(1);

        Assert.Contains("不存在subAppId名为：\"zoo\"的子包", Assert.Single(Errors));
        Assert.Equal("main", SubAppSystem.CurrentSubApp!.Id);
        Assert.Empty(Notes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_relaunched_sub_app_is_still_reached_by_its_name(int taps)
    {
        var first = SubAppSystem.CurrentSubApp!;
        for (var tap = 0; tap < taps; tap++)
            SubAppSystem.Launch("main");

        // The old main has the same id and is running, so AwaitRunning alone could return it at
        // once.
        Host.RunUntil(() => first.State == SubApp.StateValue.Unloaded);
        // The name must lead to the new instance: the old one's teardown may not take away the
        // registration of its successor.
        Assert.Same(AwaitRunning("main").Caster, Cast.Get("main"));

        Cast.TrySend("main", "launch", "farm");
        AwaitRunning("farm");
    }

    [Fact]
    public void The_code_can_redirect_its_start_and_a_scene_without_a_script_still_starts()
    {
        // The redirect from the options must win over entry 1, which would open the slow scene.
        Write("subapp/farm/launchOptions.json", """{ "redirect": "plain.scene.json", "jitFlags": 5 }""");

        SubAppSystem.Launch("farm", entryIndex: 1);
        AwaitRunning("farm");

        Assert.Equal(("plain", 5), (Scenes.Active.Name, SubAppManUtil.GetCurrentSubAppJitFlags()));
        // A scene without a matching script is logged as an error, but the sub-app still reaches
        // Running.
        Assert.Contains("程序集中没有对应场景的可执行代码: scenePath: \"plain.scene.json\"", Assert.Single(Errors));
    }

    [Fact]
    public void A_switch_inside_a_sub_app_waits_for_the_scene_and_complains_from_the_twelfth_second()
    {
        var switching = Scene.DirectSwitchAsync("slow.scene.json", Scene.LoadFrom.AssetBundle);
        AwaitNote("main is loading");

        Host.Advance(11.5);
        // At 11.5 seconds nothing is reported; one more second brings the wait to 12.5, past the
        // limit of twelve.
        Assert.Empty(Errors);
        Host.Advance(1);
        Assert.Contains("当前场景尚未发送Ready通知", Errors.First());
        // The complaint is no timeout: the switch goes on waiting.
        Assert.False(switching.IsCompleted);

        // Created before the signal, so that one "go" has to release both the switch and this
        // waiter.
        var waiter = new WaitForSceneReadyContext(Cast.Get("main")).WaitForCompletion();
        Cast.TrySend("main", "go");
        Host.Run(Task.WhenAll(switching, waiter));
    }

    [Fact]
    public void A_sub_app_can_start_in_place_beside_another_and_a_failing_handler_stops_nothing()
    {
        var farm = SubAppSystem.CreateSubApp("farm", SubAppLaunchMode.Multiple)!;
        // Without scene switching the sub-app starts within the running scene and opens no
        // session, so main is not torn down.
        farm.LaunchArgs.NoSceneSwitching = true;
        farm.AddStageHandler(new NotingHandler(SubAppStageValue.Starting, _ => throw new IOException("handler failed")));

        Host.Run(farm.StartupAsync());
        // A second startup must do nothing, which the list of stages below shows by naming each
        // one once.
        Host.Run(farm.StartupAsync());

        Assert.Equal(
            ["farm Starting", "farm StartDomainLoading", "farm StartSceneLoading", "farm Started"],
            Notes.Where(note => note.StartsWith("farm S")));
        // The exception of the handler is logged, and the later stages still follow.
        Assert.Equal(["handler failed"], Errors);
        Assert.Equal("farm is at home", Assert.Single(Notes, note => note.EndsWith("at home")));

        Host.ClearLog();
        // Two unloads at the same time share one teardown, so the stages are noted once.
        Host.Run(Task.WhenAll(farm.UnloadAsync(), SubAppSystem.UnloadAsync("farm")));
        Assert.Equal(["farm Destroying", "farm cleans up", "farm Destroyed"], Notes);
        // Main is still loaded and running, but it does not become current by itself when farm
        // goes.
        Assert.False(SubAppSystem.IsCurrentValid());
        Assert.Equal(SubApp.StateValue.Running, Assert.Single(SubAppSystem.LoadedSubApps).State);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("slow")]
    public void A_sub_app_that_starts_beside_a_running_one_launches_its_scene_once_and_waits_for_its_own_signal(string scene)
    {
        SubAppSystem.Launch("farm", $"{scene}.scene.json", mode: SubAppLaunchMode.Multiple);
        // The signal goes to farm by name. Main runs beside it, so a start that listened to the
        // wrong caster would hang here.
        if (scene == "slow")
        {
            AwaitNote("farm is loading");
            Cast.TrySend("farm", "go");
        }

        var farm = AwaitRunning("farm");

        Assert.Equal(["main", "farm"], SubAppSystem.LoadedSubApps.Select(subApp => subApp.Id));
        // A second launch of the scene would show as a count of 2.
        Assert.Equal(scene == "home" ? 1 : 0, Notes.Count(note => note == "farm is at home"));
        Assert.Equal(scene == "slow" ? 1 : 0, Notes.Count(note => note == "farm is loading"));
        Assert.Equal(SubApp.StateValue.Running, farm.State);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Going_back_from_a_sub_app_beside_the_main_one_starts_the_main_one_afresh_and_leaves_the_other_running()
    {
        SubAppSystem.Launch("farm", "home.scene.json", mode: SubAppLaunchMode.Multiple);
        var farm = AwaitRunning("farm");
        Host.ClearLog();

        Scene.GoBack();
        AwaitRunning("main");

        // The order was main, farm. Main now stands last because it was unloaded and created
        // again, while farm kept its place.
        Assert.Equal(["farm", "main"], SubAppSystem.LoadedSubApps.Select(subApp => subApp.Id));
        Assert.Equal(SubApp.StateValue.Running, farm.State);
        Assert.Equal(1, Notes.Count(note => note == "main is at home"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_scene_added_beside_the_current_one_leaves_the_script_scenes_as_they_are()
    {
        var home = SWorld.CurrentScene;

        // The added scene is a slow one, yet the call ends without "go": its script is not
        // launched, so there is nothing to wait for.
        Host.Run(Scene.AddSceneAsync("slow.scene.json", Scene.LoadFrom.AssetBundle));

        Assert.NotNull(home);
        Assert.Same(home, SWorld.CurrentScene);
        Assert.DoesNotContain("main is loading", Notes);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_manager_loads_and_removes_the_catalog_of_a_segment()
    {
        var manager = new BundleSubAppManager();

        Assert.True(Host.Run(manager.LoadCatalog("farm")));
        // The segment lives under segments/pond, so the name is turned to lower case for the path.
        Assert.True(Host.Run(manager.LoadSubCatalog("farm", "Pond", isSegment: true)));
        Assert.NotNull(Catalogs.Locate("segments/pond/duck.txt", "farm"));

        // The last part of the name identifies the catalog: "group/pond" removes what was loaded
        // as "Pond".
        manager.RemoveSubCatalog("farm", "group/pond");
        Assert.Null(Catalogs.Locate("segments/pond/duck.txt", "farm"));

        Assert.False(Host.Run(manager.LoadSubCatalog("farm", "Pack/Level1", isSegment: true)));
        // The message keeps "Level1" as the name, while the file path uses the whole "Pack/Level1"
        // in lower case.
        Assert.EndsWith("Level1, isSegment: True, fileName: segments/pack/level1.seg.catalog.json", Assert.Single(Errors));
    }

    private static void Note(string text) => EngineLog.Info(PackedSubApps.NotePrefix + text);

    /// <summary>
    /// Overwrites farm's list of entries; the position of a name is its entry index.
    /// </summary>
    private static void UseEntries(params string[] scenes) =>
        Write(
            "subapp/farm/entries.json", LWJson.Serialize(scenes.Select(scene => new { resKey = $"{scene}.scene.json" }).ToList()));

    /// <summary>
    /// Must not be inlined: the type and the component found here would otherwise stay on the
    /// caller's stack and could keep the code from being collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference Code, Texture2D Picture) Remains(SubApp subApp)
    {
        var type = subApp.Domain!.DomainShell!.GetType("Poster")!.ReflectedType;
        var poster = Scenes.FindComponents<SceneBehaviour>().Single(type.IsInstanceOfType);
        // Tracking resurrection keeps the reference alive until the load context is really gone,
        // not merely up for finalizing.
        var code = new WeakReference(AssemblyLoadContext.GetLoadContext(type.Assembly), trackResurrection: true);
        return (code, (Texture2D)type.GetField("picture")!.GetValue(poster)!);
    }

    /// <summary>
    /// Objects with finalizers are freed by a collection after their finalizers have run, so the
    /// caller has to repeat this.
    /// </summary>
    private static bool IsCollected(WeakReference reference)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return !reference.IsAlive;
    }

    private void AwaitNote(string note) => Host.RunUntil(() => Notes.Contains(note));

    private SubApp AwaitRunning(string id)
    {
        // The id is checked because the sub-app being left can still be current and running. The
        // missing session means that the switch has ended too.
        Host.RunUntil(() =>
            SubAppSystem.CurrentSubApp is { State: SubApp.StateValue.Running } now && now.Id == id && !Scene.HasSession);
        return SubAppSystem.CurrentSubApp!;
    }

    private sealed class NotingHandler(SubAppStageValue stage, Action<SubApp> action) : AsyncStageHandler(stage)
    {
        public override async Task HandleAsync(SubApp subApp)
        {
            // Waits one update before acting, so a start or an unload that did not await its
            // handlers would get the notes in the wrong order.
            await TaskUtil.Update();
            action(subApp);
        }
    }
}

using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Launches the script of a scene that a running sub-app switches to, and holds the switch until it is ready.</summary>
/// <remarks>A sub-app that is still starting launches its first scene itself.</remarks>
public sealed class TPKMSceneSwitchingMiddleware() : AsyncSwitchMiddleware(Scene.MiddlewareProcessPhase.AfterLoadTarget)
{
    private const float PollSeconds = 0.1f;
    private const float PollSecondsAfterComplaint = 0.55f;
    private const int PatientSeconds = 10;
    private const int ComplaintIntervalSeconds = 3;

    public override async Task ProcessAsync(Scene.ISwitchSession session)
    {
        var running = SubAppSystem.LoadedSubApps
            .Where(subApp => subApp is { State: SubApp.StateValue.Running, Domain: not null });
        if (session.LoadSceneMode == SceneLoadMode.Additive
            || IsStartOfASubApp(session)
            || running.Reverse().ToArray() is not [var newest, ..] candidates)
        {
            return;
        }

        Log.Info("try launch scene");
        if (TPKMSceneLauncher.TryLaunch(session.TargetScene) is not { } scene)
        {
            Log.Error($"当前运行的所有子包程序集中没有对应场景的可执行代码: scenePath: \"{session.TargetScene}\"");
            return;
        }

        // The launcher searches every domain, and only the sub-app whose code it chose will hear the signal.
        var owner = Array.Find(candidates, subApp => subApp.Domain?.DomainShell == scene.Domain) ?? newest;
        if (!SubApp.IsSceneReady(scene))
            await WaitForSignal(owner);

        Log.Info("try launch scene, complete");
    }

    /// <summary>
    /// Whether the switch carries a sub-app's start. Its scene's script is the sub-app's own, which the launcher would find
    /// just as well while another sub-app runs beside it; launched here too, it would run twice and wait for the other's signal.
    /// </summary>
    private static bool IsStartOfASubApp(Scene.ISwitchSession session) =>
        SubAppSystem.LoadedSubApps.Any(subApp => subApp.SwitchSession == session);

    /// <summary>Ends as soon as the signal comes; meanwhile it looks now and then whether the sub-app still runs.</summary>
    private static async Task WaitForSignal(SubApp owner)
    {
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var start = Time.RealNow;
        owner.Caster.Add(TPKMBridgingMessages.SceneReady, OnReady);
        while (!ready.Task.IsCompleted && owner.IsActive)
        {
            Log.Info("checking scene ready signal");
            var seconds = (int)(Time.RealNow - start);
            var overdue = seconds >= PatientSeconds && seconds % ComplaintIntervalSeconds == 0;
            if (overdue)
                Log.Error("当前场景尚未发送Ready通知，请检查场景准备代码！");

            await Task.WhenAny(ready.Task, TaskUtil.Delay(overdue ? PollSecondsAfterComplaint : PollSeconds));
        }

        owner.Caster.Remove(TPKMBridgingMessages.SceneReady, OnReady);

        void OnReady()
        {
            Log.Info("scene ready signal recieved");
            ready.TrySetResult();
        }
    }
}

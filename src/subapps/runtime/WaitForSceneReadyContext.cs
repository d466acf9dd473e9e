using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Waits for a script scene to say on a caster that it is ready. Once it has, every wait ends at once.</summary>
public sealed class WaitForSceneReadyContext(Cast.ICaster caster)
{
    private const float PollSeconds = 0.1f;
    private const float PatientSeconds = 10f;
    private const float ComplaintDelaySeconds = 2.9f;

    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task WaitForCompletion()
    {
        caster.Add(TPKMBridgingMessages.SceneReady, OnSceneReady);
        var start = Time.RealNow;
        while (!_ready.Task.IsCompleted && Engine.IsRunning)
        {
            await Task.WhenAny(_ready.Task, TaskUtil.Delay(PollSeconds));
            if (Time.RealNow - start <= PatientSeconds)
                continue;

            await Task.WhenAny(_ready.Task, TaskUtil.Delay(ComplaintDelaySeconds));
            if (!_ready.Task.IsCompleted)
                Log.Error("当前场景尚未发送Ready()通知，请检查场景准备代码！");
        }
    }

    public void OnSceneReady()
    {
        caster.Remove(TPKMBridgingMessages.SceneReady, OnSceneReady);
        _ready.TrySetResult();
    }
}

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// The script of a scene; name the scene with <see cref="SceneEntranceAttribute"/>. Pass it as the owner of timers and routines,
/// and they end with it.
/// </summary>
public abstract class SScene : SObjectInternal
{
    private bool _leaving;

    /// <summary>Whether <see cref="OnLoadAsync"/> has ended. The loading screen stays until then.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The scene's own clock. Its scale slows or pauses all that runs on it.</summary>
    public TPKMTime Clock => field ??= RootClock.GetTime(this);

    /// <summary>Runs routines on <see cref="Clock"/>.</summary>
    public TPKMRoutine Routines => field ??= Clock.GetRoutineManager();

    private static TPKMTime RootClock =>
        SWorld.RootTime ?? throw new InvalidOperationException("The script framework has not started.");

    public sealed override void Dispose()
    {
        if (Destroyed)
            return;

        PrepareDispose();
        base.Dispose();
    }

    /// <summary>The scene's nodes exist: find them and set up.</summary>
    protected virtual void OnAssemble()
    {
    }

    /// <summary>Loads what must be there before the scene is shown.</summary>
    protected virtual Task OnLoadAsync() => Task.CompletedTask;

    /// <summary>Called once before the scene ends; in a switch, its nodes still exist.</summary>
    protected virtual void OnPrepareDispose()
    {
    }

    private void Assemble() => AssembleAsync().Forget();

    private async Task AssembleAsync()
    {
        try
        {
            OnAssemble();
            await OnLoadAsync();
        }
        finally
        {
            // Also after a failure, which is logged: nothing else would ever end the loading screen.
            IsReady = true;
            if (SWorld.CurrentScene == this)
                TPKMTunnel.Caster?.Send(nameof(TPKMBridgingMessages.SceneReady));
        }
    }

    private void PrepareDispose()
    {
        if (_leaving)
            return;

        _leaving = true;
        Guarded.Call(this, static scene => scene.OnPrepareDispose());
    }
}

/*
 * Sample app code that DomainTests loads as a separate assembly. Its startup and clean-up hooks
 * and its scenes write to the log through Journal, and the tests compare the order of those lines.
 * FarmScene also leaves timers, a loop and a routine running, which have to end with it.
 */
using System.Collections;
using Lumwick.Zorv;

namespace Sample;

/// <summary>Writes what happens to it into the engine log, where a test reads it without touching any of these types.</summary>
internal static class Journal
{
    public static void Note(string text) => EngineLog.Info($"sample: {text}");

    [ExecuteOnRegister]
    private static async Task Start()
    {
        await TaskUtil.Update();
        SWorld.OnSceneChanged += () => { };
        HotfixStartup.RedirectEntry = target => target == "old" ? ("new", Scene.LoadFrom.BuiltIn) : null;
        Note($"run {HotfixStartup.DomainName} {HotfixStartup.Options}");
    }

    [ExecuteOnUnRegister]
    private static void End() => Note("cleanup");
}

[SceneEntrance("Farm")]
public sealed class FarmScene : SScene
{
    protected override void OnAssemble()
    {
        Journal.Note("farm assembled");
        SSubScene.Add<Barn>();
        // Both clock and owner belong to the undead scene, so this timer outlives a switch, while
        // the next one ends with the farm.
        UndeadScene.Instance.Clock.AddInterval(UndeadScene.Instance, () => Journal.Note("undead tick"), 1);
        Clock.AddInterval(this, () => Journal.Note("farm tick"), 1);
        SWorld.RootTime!.AddFixedFrameLoop(this, _ => { });
        // The routine never finishes by itself; only the end of its owner stops it.
        TPKMStartup.RootRoutine!.Add(this, Idle());
    }

    /// <summary>
    /// Keeps the scene not ready for a moment, so a test can look at it before loading ends.
    /// </summary>
    protected override Task OnLoadAsync() => TaskUtil.Delay(0.1f);

    protected override void OnPrepareDispose() => Journal.Note("farm leaving");

    protected override void OnDispose() => Journal.Note("farm disposed");

    private static IEnumerator Idle()
    {
        while (true)
            yield return Coro.Wait(1);
    }
}

public sealed class Barn : SSubScene
{
    protected override void OnAssemble() => Journal.Note($"barn assembled, current: {Current == this}");

    protected override void OnPrepareDispose() => Journal.Note("barn leaving");

    protected override void OnDispose() => Journal.Note("barn disposed");
}

[SceneEntrance("scenes/broken")]
public sealed class BrokenScene : SScene
{
    protected override void OnAssemble() => throw new InvalidOperationException("broken");
}

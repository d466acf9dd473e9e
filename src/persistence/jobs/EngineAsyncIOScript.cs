using Lumwick.Platform;

namespace Tidewrack.Engine;

/// <summary>Passes the frame, pause and quit notices to the job queues that are registered on its node.</summary>
public sealed class EngineAsyncIOScript : SceneBehaviour
{
    /// <summary>In the order of registration. Code that a driver resumes may dispose a driver, or make one.</summary>
    internal List<EngineAsyncIOImpl> Drivers { get; } = [];

    protected override void OnFrame()
    {
        for (var i = 0; i < Drivers.Count; i++)
            Drivers[i].OnFrame();
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
            DrainAll();
    }

    protected override void OnQuit() => DrainAll();

    private void DrainAll()
    {
        foreach (var driver in Drivers.ToArray())
            driver.Drain();
    }
}

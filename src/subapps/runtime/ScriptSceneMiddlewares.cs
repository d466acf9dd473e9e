using ScriptRuntime.Kelpmoor;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>A step that the script world takes at once in every switch that replaces the current scene.</summary>
public abstract class ScriptWorldMiddleware(Scene.MiddlewareProcessPhase phase, Action step) : SwitchMiddleware(phase)
{
    public override void Process(Scene.ISwitchSession session)
    {
        if (session.LoadSceneMode != SceneLoadMode.Additive)
            step();
    }
}

/// <summary>Lets the script scenes prepare their end while their nodes still exist.</summary>
public sealed class TPKMPrepareDisposeCurrentSceneMiddleware()
    : ScriptWorldMiddleware(Scene.MiddlewareProcessPhase.BeforeUnloadPrevious, SWorld.PrepareSwitchScene);

/// <summary>Disposes the script scenes once their nodes are gone.</summary>
public sealed class TPKMDisposeCurrentSceneMiddleware()
    : ScriptWorldMiddleware(Scene.MiddlewareProcessPhase.AfterUnloadPrevious, () => SWorld.SwitchScene(null));

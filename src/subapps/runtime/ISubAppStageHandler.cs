namespace Lumwick.Orvu.SubAppSys;

/// <summary>The points in a sub-app's life at which handlers run, in the order in which they come.</summary>
public enum SubAppStageValue
{
    /// <summary>Before the previous scenes unload. Not reached by a start without a scene switch.</summary>
    BeforeStart = -1,

    /// <summary>It is current, and the sub-apps that it replaces are gone.</summary>
    Starting,

    /// <summary>Its resources are preloaded; its code is about to load.</summary>
    StartDomainLoading,

    /// <summary>Its entry scene is loaded; the scene's script is about to launch.</summary>
    StartSceneLoading,

    /// <summary>The scene is ready.</summary>
    Started,

    Destroying,

    /// <summary>Its code is unloaded and its caster killed.</summary>
    Destroyed,
}

/// <summary>Runs at one stage of a sub-app. Its error is logged and stops nothing.</summary>
public interface ISubAppStageHandler
{
    SubAppStageValue Stage { get; }

    /// <summary>Which of the two methods to call.</summary>
    bool IsAsync { get; }

    void Handle(SubApp subApp);

    Task HandleAsync(SubApp subApp);
}

namespace Lumwick.Orvu.SubAppSys;

/// <summary>What becomes of the other sub-apps when one starts.</summary>
public enum SubAppLaunchMode
{
    /// <summary>On becoming current it unloads all other sub-apps of this mode.</summary>
    Single,

    /// <summary>It runs beside the others.</summary>
    Multiple,
}

/// <summary>The keys of the messages that a sub-app's code sends to the app on its caster.</summary>
public enum MessageNames
{
    Back,
    Quit,
    PredefinedJump,
    ModuleFinished,
}

/// <summary>Builds a sub-app with its launch arguments.</summary>
public interface ISubAppLoader
{
    /// <summary>Null when the id cannot be loaded.</summary>
    SubApp? LoadApp(string subAppId, SubAppLaunchMode mode);
}

/// <summary>Makes a sub-app's resources available before it starts, and releases them when it goes.</summary>
public interface ISubAppResPreloader
{
    Task Preload(SubApp subApp);

    Task UnloadAll(SubApp subApp);
}

/// <summary>Listens, for the app, to the <see cref="MessageNames"/> of a starting sub-app.</summary>
public interface ISubAppCastingHandler
{
    void AddListeners(Cast.ICaster caster);
}

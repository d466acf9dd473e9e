namespace Lumwick.Orvu.SubAppSys;

/// <summary>Makes a sub-app's resources available before it starts, and releases them when it goes.</summary>
public interface ISubAppResPreloader
{
    Task Preload(SubApp subApp);

    Task UnloadAll(SubApp subApp);
}

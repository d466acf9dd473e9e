namespace Lumwick.Orvu.SubAppSys;

/// <summary>Builds a sub-app with its launch arguments.</summary>
public interface ISubAppLoader
{
    /// <summary>Null when the id cannot be loaded.</summary>
    SubApp? LoadApp(string subAppId, SubAppLaunchMode mode);
}

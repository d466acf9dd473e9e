namespace Lumwick.Zorv;

/// <summary>A source of configuration text other than the app package.</summary>
public interface IZorvCfgLoader
{
    /// <summary>Null when there is no configuration.</summary>
    string? Load();
}

/// <summary>Takes the configuration text from the engine's built-in resources.</summary>
public class DefaultZorvCfgLoader : IZorvCfgLoader
{
    public string? Load() => BuiltInResources.Load<TextAsset>(ZorvCfg.BUILD_EXPORT_PATH)?.Text;
}

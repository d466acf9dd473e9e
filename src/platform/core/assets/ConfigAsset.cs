namespace Lumwick.Platform;

/// <summary>The base of assets that are nothing but authored data, such as settings.</summary>
public abstract class ConfigAsset : EngineObject;

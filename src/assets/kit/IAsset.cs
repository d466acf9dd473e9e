namespace Lumwick.Orvu.Assets;

/// <summary>When a loaded asset goes.</summary>
public enum LoadType
{
    /// <summary>With the scene that was active when it was loaded.</summary>
    Follow,

    /// <summary>When it is unloaded by request.</summary>
    Manual,
}

/// <summary>The handle of an asset or scene that a kit loaded, or failed to load.</summary>
public interface IAsset
{
    string? AppId { get; }

    /// <summary>The entry key of an asset, or the address of a scene.</summary>
    string FullName { get; }

    /// <summary>The scene that an asset belongs to, or the path of the scene itself.</summary>
    string ScenePath { get; }

    bool IsDone { get; }

    bool IsReleased { get; }

    LoadType loadType { get; set; }

    /// <summary>Frees what was loaded.</summary>
    void Cleanup();

    void Release();

    Exception? GetException();
}

/// <summary>A kit as its handles see it.</summary>
public interface IAssetKit
{
    void UnloadAsset(string? abPath, string? appId);

    /// <summary>Unloads the entry of this very handle. An error handle, or one that was unloaded before, has none.</summary>
    void UnloadEntry(IAsset asset);
}

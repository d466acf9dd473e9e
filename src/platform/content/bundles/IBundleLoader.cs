namespace Lumwick.Platform;

/// <summary>Opens the bundles that catalogs name, wherever their files lie.</summary>
public interface IBundleLoader
{
    /// <param name="path">The bundle's internal id, after <see cref="ContentLoader.InternalIdTransform"/>.</param>
    IBundleRequest LoadAsync(string path);
}

/// <summary>A bundle on its way.</summary>
public interface IBundleRequest
{
    /// <summary>Raised once, when <see cref="IsDone"/> has turned true; not for listeners added afterwards.</summary>
    event Action<IBundleRequest>? OnComplete;

    bool IsDone { get; }

    Exception? Exception { get; }

    /// <summary>Finishes the request at once, without the frame loop.</summary>
    void WaitForCompletion();

    /// <summary>Finishes the request first. Null when it failed.</summary>
    AssetBundle? GetAssetBundle();
}

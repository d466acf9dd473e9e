namespace Lumwick.Platform;

/// <summary>A bundle that the loads of one sub-app have in common.</summary>
internal sealed class SharedBundle(ResourceLocation location)
{
    public string Id => location.InternalId;

    public IBundleRequest Request { get; } = Open(location);

    public int Users { get; set; }

    public AssetBundle? Opened => Request.IsDone && Request.GetAssetBundle() is { IsUnloaded: false } bundle ? bundle : null;

    /// <summary>Waits for the bundle, and raises when it cannot be had.</summary>
    public AssetBundle Require()
    {
        Request.WaitForCompletion();
        return Opened
            ?? throw new IOException($"The bundle {Id} cannot be opened. {Request.Exception?.Message}", Request.Exception);
    }

    /// <summary>Finishes the request first, or a loader might share it with a later user, who would find it closed.</summary>
    public void Close()
    {
        Request.WaitForCompletion();
        Opened?.Unload(unloadAllLoadedObjects: true);
    }

    private static IBundleRequest Open(ResourceLocation location)
    {
        try
        {
            var path = ContentLoader.InternalIdTransform?.Invoke(location) ?? location.InternalId;
            return ContentLoader.BundleLoader?.LoadAsync(path) ?? AssetBundle.LoadFromFileAsync(path);
        }
        catch (Exception failure)
        {
            return new BundleRequest(() => throw failure);
        }
    }
}

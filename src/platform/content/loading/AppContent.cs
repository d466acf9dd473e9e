namespace Lumwick.Platform;

/// <summary>The open bundles of one sub-app, and the assets loaded from them.</summary>
internal sealed class AppContent : BundleStore
{
    private readonly Dictionary<string, SharedBundle> _bundles = [];

    protected override IEnumerable<BundleFile> Files =>
        _bundles.Values.Select(bundle => bundle.Opened?.File).OfType<BundleFile>();

    /// <summary>Counts one more user of a bundle. The first one, or the first after a failure, has it opened.</summary>
    public SharedBundle Acquire(ResourceLocation location)
    {
        if (!_bundles.TryGetValue(location.InternalId, out var bundle) || bundle is { Request.IsDone: true, Opened: null })
            bundle = _bundles[location.InternalId] = new(location);

        bundle.Users++;
        return bundle;
    }

    public void Release(SharedBundle bundle)
    {
        if (--bundle.Users > 0)
            return;

        if (_bundles.GetValueOrDefault(bundle.Id) == bundle)
            _bundles.Remove(bundle.Id);

        bundle.Close();
    }
}

/*
 * Counts itself as a user of the bundles that a location needs, waits until their requests are
 * done, then lets a derived class produce the result from the sub-app's store. Free gives each
 * bundle back.
 */
namespace Lumwick.Platform;

/// <summary>A load that is made in the frame after its bundles have opened, and keeps them open until it is released.</summary>
public abstract class BundledLoad<T> : LoadHandle<T>
{
    /// <summary>
    /// Kept from construction, so the bundles return to the AppContent that counted them even after
    /// Catalogs has dropped it.
    /// </summary>
    private readonly AppContent _content;
    private readonly List<SharedBundle> _bundles;

    private protected BundledLoad(ResourceLocation location)
    {
        Location = location;
        _content = Catalogs.ContentOf(location.AppId);
        _bundles =
        [
            .. location.Dependencies.Prepend(location)
                .Where(needed => needed.Provider == ResourceProvider.Bundle)
                .Select(_content.Acquire),
        ];

        foreach (var bundle in _bundles.Where(bundle => !bundle.Request.IsDone))
            bundle.Request.OnComplete += _ => ScheduleIfReady();

        // Covers bundles that are all done already, or none at all, when no event would follow.
        ScheduleIfReady();
    }

    public ResourceLocation Location { get; }

    private protected abstract T Produce(AssetStore store, IReadOnlyList<AssetBundle> bundles);

    private protected sealed override T Produce() => Produce(_content, _bundles.ConvertAll(bundle => bundle.Require()));

    private protected override void Free()
    {
        base.Free();
        _bundles.ForEach(_content.Release);
    }

    private void ScheduleIfReady()
    {
        if (_bundles.TrueForAll(bundle => bundle.Request.IsDone))
            Engine.Post(WaitForCompletion);
    }
}

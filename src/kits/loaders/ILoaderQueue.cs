namespace Lumwick.Orvu.Kits;

/// <summary>Holds loaders back until they may run their resource step.</summary>
public interface ILoaderQueue
{
    float LoadTimeout { get; set; }

    /// <summary>Ends when the loader may load, or cancelled with the token.</summary>
    Task EnqueueAsync(LoaderBase loader, CancellationToken token);

    /// <summary>Told by a load that ends without completing its loader, so that its place is given to the next one.</summary>
    void Leave(LoaderBase loader)
    {
    }
}

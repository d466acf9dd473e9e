namespace Lumwick.Orvu.Kits;

/// <summary>A loader that can be told which resource manager to load with.</summary>
public interface ILoaderResManContainer
{
    void SetResourceManager(Res.IResourceManager resMan);
}

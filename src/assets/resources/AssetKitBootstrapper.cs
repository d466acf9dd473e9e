namespace Lumwick.Orvu.Assets;

/// <summary>Puts the asset kit behind <see cref="Res"/>.</summary>
public sealed class AssetKitBootstrapper : IBootstrapper
{
    public void Execute()
    {
        Res.SetIndexerManager(new AssetKitIndexerManager());
        Res.SetManagerFactory(new AssetKitResManagerFactory());
    }
}

/// <summary>Gives every resource manager a kit of its own.</summary>
public sealed class AssetKitResManagerFactory : Res.IResourceManagerFactory
{
    public Res.IResourceManager Create(string name, string? appId) => new AssetKitResManager(name, appId);
}

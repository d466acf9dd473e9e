namespace Lumwick.Orvu.Assets;

/// <summary>Names the catalog to add as a resource indexer.</summary>
public sealed class CatalogLoaderInfo
{
    /// <summary>The sub-app's id.</summary>
    public string id = "";

    public string? catalogPath;

    public string[]? resPaths;
}

/// <summary>The indexer of a sub-app. Its locator is null when the catalog did not load.</summary>
public sealed class ResourceLocatorWrapper(string id, ContentCatalog? locator) : Res.IResIndexer
{
    public string Id => id;

    public ContentCatalog? Locator => locator;
}

/// <summary>Offers the catalogs of sub-apps as resource indexers.</summary>
public sealed class AssetKitIndexerManager : Res.IIndexerManager
{
    public Res.IResIndexer AddIndexer(object input) => throw new NotSupportedException("请使用AddIndexerAsync方法！");

    public async Task<Res.IResIndexer?> AddIndexerAsync(object input)
    {
        if (input is not CatalogLoaderInfo info)
            throw new ArgumentException("参数input必须是是CatalogLoaderInfo类");

        var catalog = await CatalogKit.LoadCatalogAsync(info.catalogPath, info.id);
        await TaskUtil.WaitLateTick();
        return new ResourceLocatorWrapper(info.id, catalog);
    }

    /// <summary>Removes every catalog of the indexer's sub-app.</summary>
    public void RemoveIndexer(Res.IResIndexer indexer)
    {
        if (indexer is ResourceLocatorWrapper wrapper)
            CatalogKit.RemoveCatalog(wrapper.Id);
    }
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>Maps an entity id and a variant to a template, and makes copies of it.</summary>
public interface IEntityProvider
{
    SWEntity? LoadEntity(string id, string? variantId);

    Task<SWEntity?> LoadEntityAsync(string id, string? variantId, CancellationToken token = default);

    EntitProviderInfo? GetInfo(string? id, string? variantId);
}

/// <summary>A provider whose entries say more than which template to use.</summary>
public interface IEntityProvider<out T> : IEntityProvider
    where T : EntitProviderInfo
{
    new T? GetInfo(string? id, string? variantId);
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>Names the template of one kind of entity.</summary>
public class EntitProviderInfo
{
    [Slot(0)] public string? entityId;
    [Slot(1)] public string? variantId;
    [Slot(2)] public SceneNode? entityTemplate;
}

/// <summary>An asset that lists templates. The first entry that matches is used.</summary>
public class SimpleEntityProvider : ConfigAsset, IEntityProvider<EntitProviderInfo>, IAfterLoad, IBeforeStore
{
    [Authored, Packed]
    private EntitProviderInfo?[]? _entities = [];

    [Authored]
    private SelfSerializeContext? _serializeCtx;

    /// <summary>An absent variant is the same as an empty one.</summary>
    public static bool MatchVariantId(string? first, string? second) => (first ?? "") == (second ?? "");

    public virtual EntitProviderInfo? GetInfo(string? id, string? variantId)
    {
        foreach (var info in _entities ?? [])
        {
            if (info is not null && info.entityId == id && MatchVariantId(info.variantId, variantId))
                return info;
        }

        return null;
    }

    public virtual SWEntity? LoadEntity(string id, string? variantId) => EntityOf(TemplateOf(id, variantId).Instantiate());

    public virtual async Task<SWEntity?> LoadEntityAsync(string id, string? variantId, CancellationToken token = default) =>
        EntityOf(await TemplateOf(id, variantId).InstantiateAsync(token: token));

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);

    private static SWEntity? EntityOf(SceneNode copy)
    {
        var entity = copy.GetComponent<SWEntity>();
        if (entity is null)
            SimWorldMan.Logger.Error(copy, $"对象：{copy}不包含SWEntity组件。");

        return entity;
    }

    private SceneNode TemplateOf(string id, string? variantId) =>
        GetInfo(id, variantId)?.entityTemplate ?? throw new NullReferenceException($"无法找到entiyId为{id}，变体为{variantId}的实体。");
}

/// <summary>Installs an entity provider when its scene loads, before any stage or entity.</summary>
[ExecutionOrder(WorldOrder.Providers)]
public sealed class SimpleEntityProviderLoader : SceneBehaviour
{
    public SimpleEntityProvider? provider;

    protected override void OnCreated() => SimWorldMan.SetInstance(provider);
}

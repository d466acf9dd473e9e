namespace Lumwick.Orvu.SimWorld;

/// <summary>An asset that lists the definitions of matters. The first with exactly the id is used.</summary>
public class SimpleMatterProvider : ConfigAsset, IMatterProvider, IAfterLoad, IBeforeStore
{
    [Authored, Packed]
    private MatterConf?[]? _matters = [];

    [Authored]
    private SelfSerializeContext? _serializeCtx;

    public MatterConf? GetInfo(string? matterId) =>
        Array.Find(_matters ?? [], matter => matter is not null && matter.matterId == matterId);

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);
}

/// <summary>Installs a matter provider when its scene loads, before any stage or entity.</summary>
[ExecutionOrder(WorldOrder.Providers)]
public sealed class SimpleMatterProviderLoader : SceneBehaviour
{
    public SimpleMatterProvider? provider;

    protected override void OnCreated() => SimWorldMan.SetInstance(provider);
}

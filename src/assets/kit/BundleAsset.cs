namespace Lumwick.Orvu.Assets;

/// <summary>The handle of an asset. All who load one key from a kit share it, so one holder's release ends it for all.</summary>
public sealed class BundleAsset<T>(IAssetKit? kit, string fullName, string? appId)
    : KitHandle(fullName, appId), Res.IRes<T>, Res.IRetainableRes
    where T : class
{
    public override string AssetName => FullName;

    /// <summary>Null, with an error in the log, once the handle is released or when its load failed.</summary>
    public T? Asset
    {
        get
        {
            if (Handle is { IsValid: true })
                return Handle.Result;

            AssetLoggers.Assets.Error($"调用无效的资源: {FullName}");
            return null;
        }
    }

    /// <inheritdoc cref="Asset"/>
    public T? Result => Asset;

    internal LoadHandle<T>? Handle { get; init; }

    internal override LoadHandle? Load => Handle;

    /// <summary>An error handle.</summary>
    public static BundleAsset<T> Empty(IAssetKit? kit, string fullName, string? appId, Exception? exception) =>
        new(kit, fullName, appId) { IsReleased = true, OtherException = exception };

    public void Retain() => loadType = LoadType.Manual;

    public override void Release()
    {
        if (kit is null)
            Cleanup();
        else
            kit.UnloadEntry(this);
    }

    private protected override void Unload() => Handle?.Release();
}

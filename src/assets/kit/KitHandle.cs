namespace Lumwick.Orvu.Assets;

/// <summary>What the handles of assets and of scenes have in common.</summary>
public abstract class KitHandle(string fullName, string? appId) : IAsset, IDisposable
{
    public string? AppId => appId;

    public string FullName => fullName;

    public string ScenePath { get; internal set; } = "";

    public bool IsDone { get; internal set; }

    public bool IsReleased { get; internal set; }

    public LoadType loadType { get; set; }

    public bool IsLoaded => IsDone;

    public abstract string AssetName { get; }

    /// <summary>The failure that the kit recorded.</summary>
    public Exception? OtherException { get; internal init; }

    public Exception? Exception => GetException();

    /// <summary>The address that was loaded.</summary>
    internal string Address { get; init; } = "";

    /// <summary>Null for an error handle.</summary>
    internal abstract LoadHandle? Load { get; }

    public Exception? GetException() => OtherException ?? Load?.Error;

    public void Cleanup()
    {
        IsDone = false;
        if (IsReleased || Load is not { IsValid: true })
            return;

        AssetLoggers.Assets.Info($"释放AB资源: {AssetName}");
        IsReleased = true;
        Unload();
    }

    public virtual void Release() => Cleanup();

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private protected abstract void Unload();
}

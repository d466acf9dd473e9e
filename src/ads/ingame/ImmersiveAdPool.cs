namespace Lumwick.Orvu.Product;

/// <summary>One pooled ad: loading while it has no ad object, then loaded, then shown.</summary>
public sealed class ImmersiveAdData(string unitId, ImmersiveInGameAdType adType)
{
    public string UnitId => unitId;

    public ImmersiveInGameAdType AdType => adType;

    public IInGameAdLoader? adLoader { get; internal set; }

    public IInGameAd? inGameAd { get; internal set; }

    public bool HasBeenShown { get; private set; }

    public bool isLoading => inGameAd is null && !HasBeenShown;

    internal bool IsWaiting => inGameAd is not null && !HasBeenShown;

    public void MarkAsShown() => HasBeenShown = true;
}

/// <summary>The in-game ads from their request to their release, oldest first. One at most is loading.</summary>
public sealed class ImmersiveAdPool(int poolSize)
{
    private readonly List<ImmersiveAdData> _adPool = [];

    /// <summary>How many ads are loaded ahead of need.</summary>
    public int POOL_SIZE { get; } = Math.Max(poolSize, 1);

    public bool HasPreloadingAd() => GetLoadingAd() is not null;

    public bool IsFull() => _adPool.Count(data => !data.HasBeenShown) >= POOL_SIZE;

    /// <summary>A new entry to load an ad into; null when none is due.</summary>
    public ImmersiveAdData? Get(string unitId, ImmersiveInGameAdType adType, bool ignoreFull)
    {
        if (HasPreloadingAd())
        {
            Note("已有广告正在预加载中");
            return null;
        }

        if (!ignoreFull && IsFull())
        {
            Note("广告池已满，不再创建新广告");
            return null;
        }

        NoteCount();
        _adPool.Add(new ImmersiveAdData(unitId, adType));
        return _adPool[^1];
    }

    /// <summary>Drops an entry, unless its ad still waits to be shown.</summary>
    public void Release(ImmersiveAdData? data)
    {
        if (data is null or { IsWaiting: true })
            return;

        data.inGameAd?.Destroy();
        data.inGameAd = null;
        _adPool.Remove(data);
    }

    public void ReleaseAll() => _adPool.ToList().ForEach(Release);

    public ImmersiveAdData? GetLoadedAd() => _adPool.Find(data => data.IsWaiting);

    public ImmersiveAdData? GetLoadingAd() => _adPool.Find(data => data.isLoading);

    /// <summary>Finds only an ad that has not been shown.</summary>
    public ImmersiveAdData? GetAdByInstance(IInGameAd ad) => _adPool.Find(data => data.IsWaiting && data.inGameAd == ad);

    public ImmersiveAdData? GetImmersiveAdData(IInGameAdLoader loader) => _adPool.Find(data => data.adLoader == loader);

    public bool IsLastLoadedAd(ImmersiveAdData? data) => _adPool.FindAll(entry => entry.IsWaiting) is [var only] && only == data;

    public void LogAdPoolStatus()
    {
        Note("当前广告池状态：");
        NoteCount();
        foreach (var data in _adPool)
        {
            var instance = data.inGameAd is null ? "不存在" : "存在";
            Log.Info($"广告UnitId: {data.UnitId}, 类型: {data.AdType}, 已展示: {data.HasBeenShown}, 广告实例: {instance}");
        }
    }

    private static void Note(string text) => Log.Info($"ImmersiveAdManager: {text}");

    private void NoteCount() => Note($"广告池中有{_adPool.Count}个广告");
}

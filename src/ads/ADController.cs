namespace Lumwick.Orvu.Product;

/// <summary>The switch over banners and interstitials, and the list of sub-apps that run without them.</summary>
public sealed class ADController
{
    private readonly HashSet<string> _subAppIds = [];

    public Log.ILogger Logger => field ??= Log.GetLogger("[广告]");

    /// <summary>Switching off takes the banner away; switching on shows nothing by itself.</summary>
    public bool IsEnabled
    {
        get;
        set
        {
            if (field && !value)
                Ads.BannerAD.Hide();

            field = value;
            Logger.Info($"设置广告总开关：{value}");
        }
    } = true;

    /// <summary>Replaces the list of sub-apps during which ads are off.</summary>
    public void InitDisableAD(IEnumerable<string>? subAppIds)
    {
        _subAppIds.Clear();
        _subAppIds.UnionWith(subAppIds ?? []);
    }

    public bool IsEnableAD(string subAppId) => !_subAppIds.Contains(subAppId);
}

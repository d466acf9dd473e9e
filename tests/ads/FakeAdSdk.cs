/*
 * Plays the ad network in memory and keeps a record of what was asked of it. CreateLoader adds one
 * FakeAd to Requests, in the order of the calls, and that object is both the loader and the ad it
 * later hands to Loaded. Set-up and loading answer through Engine.Post, while Show and Click raise
 * their events within the call.
 */
namespace Lumwick.Orvu.Product.Tests;

/// <summary>An ad network that answers each request in the next frame.</summary>
internal sealed class FakeAdSdk : IInGameAdSdk
{
    private AdRequestConfiguration? _configuration;

    public string PlatformVersion => "1.2";

    public bool IsDeviceSupported { get; init; } = true;

    /// <summary>When set, requests fail with it.</summary>
    public int? FailCode { get; set; }

    public List<FakeAd> Requests { get; } = [];

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => _configuration = configuration;

    public void Initialize(Action completed) => Engine.Post(completed);

    public void InitializeInGameDisplay(Action completed) => Engine.Post(completed);

    public IInGameAdLoader CreateLoader(string unitId, ImmersiveInGameAdType type, IReadOnlyList<Vector2Int> aspectRatios)
    {
        // The configuration and the fail code are taken as they are now, so a later change reaches
        // only later requests, and a request made before any configuration keeps null.
        Requests.Add(new FakeAd(unitId, _configuration, FailCode));
        return Requests[^1];
    }
}

/// <summary>A request and the ad that it brings, in one.</summary>
internal sealed class FakeAd(string unitId, AdRequestConfiguration? configuration, int? failCode) : IInGameAdLoader, IInGameAd
{
    public event Action<IInGameAd>? Loaded;

    public event Action<string, int>? LoadFailed;

    public event EventHandler? Impression;

    public event EventHandler? Clicked;

    public string UnitId => unitId;

    public AdRequestConfiguration? Configuration => configuration;

    /// <summary>
    /// Made on the first read, so an ad whose node was never asked for still counts as alive.
    /// </summary>
    public SceneNode Node => field ??= new SceneNode("Ad");

    public void Load() => Engine.Post(() =>
    {
        if (failCode is { } code)
            LoadFailed?.Invoke("no", code);
        else
            Loaded?.Invoke(this);
    });

    public void SetCamera(Camera? camera)
    {
    }

    public void Show() => Impression?.Invoke(this, EventArgs.Empty);

    public void Click() => Clicked?.Invoke(this, EventArgs.Empty);

    public void Destroy() => Node.Destroy();
}

using System.Collections;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Stands in a scene for one effect: loads it as a child of its own node, at once, after a delay in game time, or only as a
/// warmed-up template, and shows, hides, plays and stops it.
/// </summary>
public sealed class EffectHolder : SceneBehaviour
{
    public bool autoLoad;

    /// <summary>
    /// With <see cref="autoLoad"/>: 0 or more loads placed and hidden until shown after that delay; below 0 loads at once.
    /// </summary>
    public float delayTime;

    public string? positionKey;
    public string? materialKey;

    [Authored]
    private string? _guid;

    [Authored]
    private string? _address;

    [Authored]
    private bool _isLoadAsync;

    [Authored]
    private bool _isProload;

    [Authored]
    private bool _isSyncLayer;

    private CancellationTokenSource? _source;

    public string? Guid { get => _guid; set => _guid = value; }

    /// <summary>A new address replaces every child of the holder, at once, by one copy of the new template.</summary>
    public string? Address
    {
        get => _address;
        set => ChangeAddress(value, immediate: true);
    }

    public bool IsLoadAsync { get => _isLoadAsync; set => _isLoadAsync = value; }

    public bool IsProload => _isProload;

    public bool IsSyncLayer => _isSyncLayer;

    /// <summary>As setting <see cref="Address"/>, but the old children go at the end of the frame.</summary>
    public void SetAddress(string? address) => ChangeAddress(address, immediate: false);

    public void Show() => EffectManager.DoShowHolders(Node.Name, Transform, false);

    public void Hide() => EffectManager.HideHolders(Node.Name, Transform);

    public void Play() => EffectManager.DoPlayHolders(Node.Name, Transform, false);

    public void Stop() => EffectManager.StopHolders(Node.Name, Transform);

    /// <summary>Waits <see cref="delayTime"/> of game time, loads the effect hidden, places it and shows it.</summary>
    public async Task LoadEffectAsync()
    {
        var token = TryInitToken();
        if (delayTime > 0)
            await TaskUtil.Delay(delayTime, ignoreTimeScale: false, token);

        if (token.IsCancellationRequested)
            return;

        if (await EffectManager.LoadAsync(Address, Transform, token, IsSyncLayer, false) is { } instance)
            ApplyIdentityInfo(instance.Node.GetComponent<EffectIdentity>());
    }

    public void LoadEffectDelay() => Quietly(LoadEffectAsync()).Forget();

    public CancellationToken TryInitToken() => (_source ??= new CancellationTokenSource()).Token;

    /// <summary>Places a loaded effect by the holder's key and shows it, after the delay that its identity asks for.</summary>
    public void ApplyIdentityInfo(EffectIdentity? identity)
    {
        if (identity is null)
            return;

        identity.GetTransformInfo(positionKey)?.ApplyTo(identity.Transform);
        if (identity.ActiveDelayed && identity.TimeForActive > 0)
            StartRoutine(DelayActive(identity.Node, identity.TimeForActive));
        else
            identity.Node.SetActive(true);
    }

    public IEnumerator DelayActive(SceneNode node, float timeForActive)
    {
        yield return Wait.Seconds(timeForActive);
        if (node.IsAlive())
            node.SetActive(true);
    }

    protected override void OnStart()
    {
        if (autoLoad)
        {
            if (delayTime >= 0)
                LoadEffectDelay();
            else if (IsLoadAsync)
                Quietly(EffectManager.LoadAsync(Address, Transform, TryInitToken(), IsSyncLayer)).Forget();
            else
                EffectManager.DoLoad(Address, Transform, IsSyncLayer, true);
        }
        else if (IsProload)
        {
            if (IsLoadAsync)
                Quietly(EffectManager.PreloadIdentityAsync(Address, TryInitToken())).Forget();
            else
                EffectManager.PreloadIdentity(Address);
        }
    }

    protected override void OnDestroyed()
    {
        _source?.Cancel();
        _source?.Dispose();
        _source = null;
    }

    /// <summary>Awaits a load; its cancellation becomes a plain line of the engine log.</summary>
    internal static async Task Quietly(Task work)
    {
        try
        {
            await work;
        }
        catch (OperationCanceledException canceled)
        {
            Log.Info(canceled.Message);
        }
    }

    private void ChangeAddress(string? address, bool immediate)
    {
        if (address == _address)
            return;

        for (var index = Transform.ChildCount - 1; index >= 0; index--)
        {
            var child = Transform.GetChild(index).Node;
            if (immediate)
                child.DestroyNow();
            else
                child.Destroy();
        }

        _address = address;
        EffectManager.LoadIdentity(address, Transform, IsSyncLayer);
    }
}

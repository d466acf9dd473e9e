using Main;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Loads effect templates by address and places a new copy of one under an ancestor for every load; finds, shows, plays,
/// stops and destroys the effects below an ancestor by their address or through the holders that stand for them.
/// </summary>
public static partial class EffectManager
{
    internal const string InvalidAddress = "无效的Addressable路径";
    private const string NotInitialised = "资源管理器JQV.Res.IResourceManager未被初始化，加载失败：";
    private const string LoadFailed = "加载特效失败：";
    private const string PreloadFailed = "预加载特效资源失败：";
    private const string WholeScene = "性能严重警告：当前祖先节点为空，将遍历整个场景!!!";

    private static Log.ILogger? _logger;

    static EffectManager() => Engine.Stopped += () => (Res, _logger) = (null, null);

    /// <summary>The manager that loads templates; none until <see cref="Init"/>.</summary>
    public static Res.IResourceManager? Res { get; set; }

    /// <summary>Made on first use, so that calls before <see cref="Init"/> can say why they fail.</summary>
    private static Log.ILogger Logger => _logger ??= Log.GetLogger(nameof(EffectManager), Log.LogLevel.Error);

    public static void Init(Res.IResourceManager res)
    {
        Res = res;
        _ = Logger;
    }

    /// <summary>Forgets the resource manager; loads fail until the next <see cref="Init"/>.</summary>
    public static void ClearUp() => Res = null;

    public static Transform? Load(string? address, Transform? ancestor) => DoLoad(address, ancestor, false, true);

    public static Transform? Load(string? address, Transform? ancestor, bool isSyncLayer) =>
        DoLoad(address, ancestor, isSyncLayer, true);

    public static Transform? Load(string? address, Transform? ancestor, bool isSyncLayer, bool active) =>
        DoLoad(address, ancestor, isSyncLayer, active);

    /// <summary>Places a new copy of the template under the ancestor, at the template's local placement.</summary>
    public static Transform? DoLoad(string? address, Transform? ancestor, bool isSyncLayer, bool active)
    {
        if (LoadTemplate(address, "Load Res: ", preload: false) is not { } template)
            return null;

        Info("Load Instantiate: ", address!);
        var instance = Place(template, ancestor, isSyncLayer);
        instance.SetActive(active);
        return instance.Transform;
    }

    public static Task<Transform?> LoadAsync(string? address, Transform? ancestor, CancellationToken token) =>
        DoLoadAsync(address, ancestor, token, false, true);

    public static Task<Transform?> LoadAsync(string? address, Transform? ancestor, CancellationToken token, bool isSyncLayer) =>
        DoLoadAsync(address, ancestor, token, isSyncLayer, true);

    public static Task<Transform?> LoadAsync(string? address, Transform? ancestor, CancellationToken token, bool isSyncLayer,
        bool active) => DoLoadAsync(address, ancestor, token, isSyncLayer, active);

    public static async Task<Transform?> DoLoadAsync(string? address, Transform? ancestor, CancellationToken token,
        bool isSyncLayer, bool active)
    {
        if (await LoadTemplateAsync(address, token, "LoadAsync Res: ", LoadFailed) is not { } template)
            return null;

        if (token.IsCancellationRequested)
        {
            Logger.Error(LoadFailed + address);
            return null;
        }

        Info("LoadAsync Instantiate: ", address!);
        var instance = Place(template, ancestor, isSyncLayer);
        instance.SetActive(active);
        return instance.Transform;
    }

    /// <summary>A new copy under the ancestor that keeps the template's active state; the node itself is the result.</summary>
    public static SceneNode? LoadIdentity(string? address, Transform? ancestor, bool isSyncLayer)
    {
        if (LoadTemplate(address, null, preload: false) is not { } template)
            return null;

        Info("LoadIdentity ", address!);
        return Place(template, ancestor, isSyncLayer);
    }

    /// <summary>Loads the template without placing a copy; the resource manager keeps it until the scene changes.</summary>
    public static SceneNode? PreloadIdentity(string? address)
    {
        if (LoadTemplate(address, "Preload Res: ", preload: true) is not { } template)
            return null;

        Info("PreloadIdentity OK: ", address!);
        return template;
    }

    /// <summary>
    /// As <see cref="PreloadIdentity"/>; a template that arrives after the token was cancelled is still the result.
    /// </summary>
    public static async Task<SceneNode?> PreloadIdentityAsync(string? address, CancellationToken token)
    {
        if (await LoadTemplateAsync(address, token, "Preload Res: ", PreloadFailed) is not { } template)
            return null;

        Info("PreloadIdentityAsync OK: ", address!);
        return template;
    }

    /// <summary>Every identity below the ancestor, hidden ones too; with no ancestor, of the whole active scene.</summary>
    public static List<EffectIdentity> GetIdentities(Transform? ancestor) => Collect<EffectIdentity>(ancestor);

    /// <summary>Every holder below the ancestor, hidden ones too; with no ancestor, of the whole active scene.</summary>
    public static List<EffectHolder> GetHolders(Transform? ancestor) => Collect<EffectHolder>(ancestor);

    public static void PlayEffect(EffectIdentity identity)
    {
        identity.Node.SetActive(true);
        foreach (var system in identity.Node.GetComponentsBelow<ParticleSystem>(includeInactive: true))
            system.Play(withChildren: false);
    }

    public static void StopEffect(EffectIdentity identity) =>
        StopEffectForParticle(identity, true, ParticleStopBehavior.StopEmitting);

    public static void StopEffectForParticle(EffectIdentity identity, bool withChildren, ParticleStopBehavior stopBehavior)
    {
        foreach (var system in identity.Node.GetComponentsBelow<ParticleSystem>(includeInactive: true))
        {
            system.Stop(withChildren);
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear)
                system.Clear(withChildren);
        }
    }

    /// <summary>Gives the node and everything below it, hidden nodes too, that layer.</summary>
    public static void SyncGameLayer(SceneNode? node, int layer) => node?.SetLayer(layer, includeChild: true);

    private static SceneNode Place(SceneNode template, Transform? ancestor, bool isSyncLayer)
    {
        var instance = template.Instantiate(ancestor);
        if (isSyncLayer && ancestor is not null)
            SyncGameLayer(instance, ancestor.Node.Layer);

        return instance;
    }

    /// <summary>The template at the address, or none with the reason logged.</summary>
    private static SceneNode? LoadTemplate(string? address, string? announce, bool preload)
    {
        if (CheckAddress(address) is not { } res)
            return null;

        if (announce is not null)
            Info(announce, address!);

        var handle = res.Load<SceneNode>(address!, JQV.Res.ReleasePolicy.OnSceneChange);
        if (handle.IsLoaded && handle.Result is { } template)
            return template;

        Logger.Error((preload ? PreloadFailed : LoadFailed) + address);
        return null;
    }

    /// <summary>
    /// The template at the address, or none with <paramref name="failure"/> and the address logged. A cancellation while
    /// loading is a plain line of the engine log.
    /// </summary>
    private static async Task<SceneNode?> LoadTemplateAsync(string? address, CancellationToken token, string announce,
        string failure)
    {
        if (CheckAddress(address) is not { } res)
            return null;

        if (token.IsCancellationRequested)
        {
            Logger.Error(failure + address);
            return null;
        }

        Info(announce, address!);
        try
        {
            var handle = await res.LoadAsync<SceneNode>(address!, token, JQV.Res.ReleasePolicy.OnSceneChange);
            if (handle.IsLoaded && handle.Result is { } template)
                return template;
        }
        catch (OperationCanceledException canceled)
        {
            Log.Info(canceled.Message);
        }

        Logger.Error(failure + address);
        return null;
    }

    /// <summary>The resource manager when the address can be loaded; none, with the reason logged, otherwise.</summary>
    private static Res.IResourceManager? CheckAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Logger.Error(InvalidAddress);
            return null;
        }

        if (Res is null)
            Logger.Error(NotInitialised + address);

        return Res;
    }

    private static List<T> Collect<T>(Transform? ancestor) where T : class
    {
        if (ancestor is not null)
            return ancestor.Node.GetComponentsBelow<T>(includeInactive: true);

        Logger.Warning(WholeScene);
        var found = new List<T>();
        var some = new List<T>();
        foreach (var root in Scenes.Active.Roots)
            found.AddRange(root.GetComponentsBelow(some, includeInactive: true));

        return found;
    }

    /// <summary>An info line with the active scene's path; its text is built only when the logger lets it through.</summary>
    private static void Info(string what, string address)
    {
        if (Logger.LogLevel <= Log.LogLevel.Info)
            Logger.Info(what + address + " " + Scenes.Active.Path);
    }
}

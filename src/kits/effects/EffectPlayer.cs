using Main;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// Plays the named groups of an <see cref="EffectAsset"/>. Each clip's effect is made once under its mount node, named after
/// its template's file, and found there again by every later play, stop, hide and destroy.
/// </summary>
public sealed class EffectPlayer : SceneBehaviour
{
    public const string TEMPLATE_ROOT = "__root__";

    private const string BlankKey = "主键名不能为空";
    private const string NoManager = "资源管理器JQV.Res.IResourceManager未被初始化";
    private const string BlankAddress = "特效Addressable地址为空，特效加载失败";
    private const string LoadFailed = "特效加载失败：";
    private const string NoMount = "无法找到挂载节点：";

    [Authored]
    private EffectAsset? _asset;

    [Authored]
    private bool _useCustomRes;

    [Authored]
    private string? _resName;

    private readonly List<string?> _destoryOrHides = [];
    private Log.ILogger? _logger;
    private CancellationTokenSource? _source;

    static EffectPlayer() => Engine.Stopped += () => Default = null;

    /// <summary>The manager of players that name none of their own; the host or sub-app code sets it.</summary>
    public static Res.IResourceManager? Default { get; set; }

    public Res.IResourceManager? Res { get; set; }

    public EffectAsset? Asset { get => _asset; set => _asset = value; }

    public bool UseCustomRes { get => _useCustomRes; set => _useCustomRes = value; }

    public string? ResName { get => _resName; set => _resName = value; }

    private Log.ILogger Logger => _logger ??= Log.GetLogger(nameof(EffectPlayer), Log.LogLevel.Warning);

    /// <summary>Plays every clip of the group side by side.</summary>
    public void Play(string? key)
    {
        if (GetGroup(key) is not { } group)
            return;

        foreach (var clip in group.Clips)
        {
            if (clip.DisableAfterInstantiate)
                Logger.Warning(string.Format("主键名: {0}， 特效路径: {1}，配置了加载后隐藏: {2}, 该特效播放后将被禁用", key, clip.Address, true));

            PlayClipAsync(clip).Forget();
        }
    }

    public void Stop(string? key) => Stop(key, true, ParticleStopBehavior.StopEmitting);

    public void Stop(string? key, bool withChildren, ParticleStopBehavior stopBehavior)
    {
        if (GetGroup(key) is not { } group)
            return;

        foreach (var clip in group.Clips)
        {
            if (FindInstance(clip) is not { } instance)
                continue;

            foreach (var system in instance.Node.GetComponentsBelow<ParticleSystem>())
            {
                system.Stop(withChildren);
                if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear)
                    system.Clear(withChildren);
            }

            if (clip.DisableAfterStop)
                instance.Node.SetActive(false);
        }
    }

    /// <summary>Hides the group's effects; a clip still waiting for its asynchronous load then makes none.</summary>
    public void Hide(string? key)
    {
        if (GetGroup(key) is not { } group)
            return;

        foreach (var clip in group.Clips)
        {
            if (!clip.Enabled)
                continue;

            Mark(clip);
            FindInstance(clip)?.Node.SetActive(false);
        }
    }

    public void Destroy(string? key) => Destroy(key, false);

    /// <summary>Destroys the group's effects, at once or at the end of the frame; pending asynchronous loads make none.</summary>
    public void Destroy(string? key, bool immediate)
    {
        if (GetGroup(key) is not { } group)
            return;

        foreach (var clip in group.Clips)
        {
            if (!clip.Enabled)
                continue;

            Mark(clip);
            if (FindTransform(clip.NodePath) is not { } mount)
            {
                Logger.Warning("在" + group.Name + "下，" + NoMount + clip.NodePath);
                continue;
            }

            var name = InstanceName(clip.Address);
            if (FindChild(mount, name) is not { } instance)
            {
                Logger.Warning("在" + group.Name + "下，不存在特效对象：" + name);
                continue;
            }

            if (immediate)
                instance.Node.DestroyNow();
            else
                instance.Node.Destroy();
        }
    }

    public EffectGroup? GetGroup(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            Logger.Error(BlankKey);
            return null;
        }

        foreach (var group in _asset?.Groups ?? [])
        {
            if (group.Name == key)
                return group;
        }

        return null;
    }

    public EffectClip? GetClip(string? clipID)
    {
        foreach (var group in _asset?.Groups ?? [])
        {
            foreach (var clip in group.Clips)
            {
                if (clip.ID == clipID)
                    return clip;
            }
        }

        return null;
    }

    public EffectClip[] GetClips(string? key)
    {
        foreach (var group in _asset?.Groups ?? [])
        {
            if (group.Name == key)
                return group.Clips;
        }

        return [];
    }

    /// <summary>
    /// The existing copies of the group's clips, shown or hidden, in clip order; none when there is no such group.
    /// </summary>
    public List<Transform>? FindPlayings(string? key)
    {
        if (GetGroup(key) is not { } group)
            return null;

        var found = new List<Transform>();
        foreach (var clip in group.Clips)
        {
            if (FindInstance(clip) is { } instance)
                found.Add(instance);
        }

        return found;
    }

    /// <summary>
    /// The mount named by a clip's path: <see cref="TEMPLATE_ROOT"/> is the player's parent, others lie below it.
    /// </summary>
    public Transform? FindTransform(string? scenePath)
    {
        if (string.IsNullOrEmpty(scenePath))
            return null;

        if (scenePath == TEMPLATE_ROOT)
            return Transform.Parent;

        return Transform.Parent is { } parent ? parent.Find(scenePath) : FindObject("/" + scenePath, null);
    }

    /// <summary>A node below the root, or at that path from the scene's roots, shown ones first.</summary>
    public Transform? FindObject(string path, Transform? root)
    {
        if (root is not null)
            return root.Find(path);

        return SceneNode.Find("/" + path.TrimStart('/'))?.Transform ?? FindInactive(path);
    }

    /// <summary>A node at that path from the active scene's roots, hidden or not.</summary>
    public Transform? FindInactive(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;

        var names = path.Trim('/').Split('/');
        Transform? found = null;
        foreach (var root in Scenes.Active.Roots)
        {
            if (root.Name == names[0])
            {
                found = root.Transform;
                break;
            }
        }

        for (var index = 1; index < names.Length && found is not null; index++)
            found = found.Find(names[index]);

        return found;
    }

    public Transform? LoadClip(EffectClip clip, bool isInstantiate, bool isActive)
    {
        var address = clip.Address;
        if (string.IsNullOrEmpty(address))
        {
            Logger.Error(BlankAddress);
            return null;
        }

        if (!CheckRes())
            return null;

        var handle = Res!.Load<SceneNode>(address, JQV.Res.ReleasePolicy.OnSceneChange);
        if (!handle.IsLoaded || handle.Result is not { } template)
        {
            Logger.Error(LoadFailed + address);
            return null;
        }

        if (Logger.LogLevel <= Log.LogLevel.Info)
            Logger.Info(string.Format("特效加载: {0} isInstantiate: {1}, isActive: {2}", address, isInstantiate, isActive));

        return isInstantiate ? CreateEffect(template, clip, isActive) : null;
    }

    /// <summary>Loads a clip's template in the background; a hide or destroy of its group meanwhile makes it give none.</summary>
    public async Task<Transform?> LoadClipAsync(EffectClip clip, bool isInstantiate, bool isActive)
    {
        var token = TryInitToken();
        if (token.IsCancellationRequested)
            return null;

        var address = clip.Address;
        if (string.IsNullOrEmpty(address))
        {
            Logger.Error(BlankAddress);
            return null;
        }

        if (_destoryOrHides.Remove(clip.ID) || !CheckRes())
            return null;

        var handle = await Res!.LoadAsync<SceneNode>(address, token, JQV.Res.ReleasePolicy.OnSceneChange);
        if (_destoryOrHides.Remove(clip.ID))
            return null;

        if (!handle.IsLoaded || handle.Result is not { } template || token.IsCancellationRequested)
        {
            Logger.Error(LoadFailed + address);
            return null;
        }

        return isInstantiate ? CreateEffect(template, clip, isActive) : null;
    }

    /// <summary>Loads a clip, after its delay, without playing it; nobody waits for it.</summary>
    public void LoadClipQuiet(EffectClip clip, bool isInstantiate, bool isActive) =>
        LoadQuietAsync(clip, isInstantiate, isActive).Forget();

    /// <summary>The clip's copy under its mount: the one there already, or a new one of the template.</summary>
    public Transform? CreateEffect(SceneNode res, EffectClip clip, bool isActive)
    {
        if (FindTransform(clip.NodePath) is not { } mount)
        {
            Logger.Error(NoMount + clip.NodePath);
            return null;
        }

        var name = InstanceName(clip.Address);
        if (FindChild(mount, name) is not { } instance)
        {
            var copy = res.Instantiate(mount);
            copy.Name = name;
            copy.SetActive(isActive);
            instance = copy.Transform;
            if (Logger.LogLevel <= Log.LogLevel.Info)
                Logger.Info("特效实例化OK: " + clip.Address);
        }

        ApplyTransformInfo(instance, clip.PositionKey);
        if (clip.OverrideLayer)
            UpdateGameLayer(instance, clip.Layer);
        else if (clip.UpdateLayer)
            UpdateGameLayer(instance, mount.Node.Layer);

        return instance;
    }

    public void ApplyTransformInfo(Transform? t, string? key)
    {
        if (t is null || string.IsNullOrEmpty(key))
            return;

        t.Node.GetComponent<EffectIdentity>()?.GetTransformInfo(key)?.ApplyTo(t);
    }

    public void UpdateGameLayer(Transform? t, int layer) => t?.Node.SetLayer(layer, includeChild: true);

    /// <summary>Shows the node and starts the particle systems of its shown tree.</summary>
    public void PlayParticle(Transform? t)
    {
        if (t is null)
            return;

        t.Node.SetActive(true);
        t.Node.PlayEffect();
    }

    public bool CheckRes()
    {
        if (Res is not null)
            return true;

        Logger.Error(NoManager);
        return false;
    }

    public CancellationToken TryInitToken() => (_source ??= new CancellationTokenSource()).Token;

    protected override void OnCreated()
    {
        _ = Logger;
        Res = Default;
        if (_useCustomRes)
        {
            Res = JQV.Res.FindManager(_resName ?? "");
            if (Res is null)
            {
                Logger.Error("获取资源管理器实例失败: " + _resName + "，使用默认的ZodIvad.Res");
                Res = Default;
            }
        }

        TryInitToken();
        foreach (var authored in _asset?.Groups ?? [])
        {
            if (GetGroup(authored.Name) is not { } group)
                continue;

            foreach (var clip in group.Clips)
            {
                if (clip.PlayOnStart)
                    LoadClipQuiet(clip, true, !clip.DisableAfterInstantiate);
                else if (clip.UsePreload)
                    LoadClipQuiet(clip, false, false);
            }
        }
    }

    protected override void OnDestroyed()
    {
        _source?.Cancel();
        _source?.Dispose();
        _source = null;
    }

    private async Task PlayClipAsync(EffectClip clip)
    {
        if (!clip.Enabled)
            return;

        _destoryOrHides.Remove(clip.ID);
        var isActive = !clip.DisableAfterInstantiate;
        try
        {
            var instance = await LoadAfterDelayAsync(clip, true, isActive);
            if (isActive)
                PlayParticle(instance);
        }
        catch (OperationCanceledException canceled)
        {
            Log.Info(canceled.Message);
        }
    }

    private async Task LoadQuietAsync(EffectClip clip, bool isInstantiate, bool isActive)
    {
        if (!clip.Enabled)
            return;

        _destoryOrHides.Remove(clip.ID);
        try
        {
            await LoadAfterDelayAsync(clip, isInstantiate, isActive);
        }
        catch (OperationCanceledException canceled)
        {
            Log.Info(canceled.Message);
        }
    }

    /// <summary>
    /// At once when the clip neither waits nor loads in the background; otherwise after its delay in real time.
    /// </summary>
    private async ValueTask<Transform?> LoadAfterDelayAsync(EffectClip clip, bool isInstantiate, bool isActive)
    {
        if (!clip.UseAsync && clip.DelayTime <= 0)
            return LoadClip(clip, isInstantiate, isActive);

        if (clip.DelayTime > 0)
            await TaskUtil.Delay(clip.DelayTime, TryInitToken());

        return clip.UseAsync ? await LoadClipAsync(clip, isInstantiate, isActive) : LoadClip(clip, isInstantiate, isActive);
    }

    private void Mark(EffectClip clip)
    {
        if (!_destoryOrHides.Contains(clip.ID))
            _destoryOrHides.Add(clip.ID);
    }

    private Transform? FindInstance(EffectClip clip) =>
        FindTransform(clip.NodePath) is { } mount ? FindChild(mount, InstanceName(clip.Address)) : null;

    /// <summary>The child of that name; the mount itself, which an empty name finds, counts as none.</summary>
    private static Transform? FindChild(Transform mount, string name) =>
        mount.Find(name) is { } child && child != mount ? child : null;

    /// <summary>The template's file name without its folders and its last extension.</summary>
    private static string InstanceName(string? address)
    {
        var name = address ?? "";
        name = name[(name.LastIndexOf('/') + 1)..];
        var dot = name.LastIndexOf('.');
        return dot >= 0 ? name[..dot] : name;
    }
}

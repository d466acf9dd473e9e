/*
 * Loads clips by key through a resource manager, turning the cross-scene wish into a release
 * policy. Load and LoadAsync share PolicyFor and ClipOf, so both log an error and return null when
 * no loaded handle comes back. Release notices do nothing here; a subclass overrides
 * HandleReleasePolicy and frees clips through Unload.
 */
namespace JQV;

/// <summary>Loads clips through a resource manager, which keeps them until the scene changes.</summary>
/// <param name="manager">By default the manager of the app's own sounds.</param>
public class DefaultAudioLoader(Res.IResourceManager? manager = null) : Aud.IAudioLoader, Aud.IAudioCrossSceneMarker
{
    private const string AppManagerName = "JQV.Aud";

    private readonly Res.IResourceManager? _manager = manager ?? Res.GetManager(AppManagerName);

    /// <summary>
    /// Treats a disposed manager as absent, so a late mark, unmark or unload becomes a no-op.
    /// </summary>
    private Res.IResourceManager? LiveManager => _manager is { Disposed: false } ? _manager : null;

    public AudioClip? Load(string key, string? language, bool crossScene) =>
        ClipOf(key, _manager?.Load<AudioClip>(key, PolicyFor(crossScene)));

    public async Task<AudioClip?> LoadAsync(string key, string? language, bool crossScene, CancellationToken token) =>
        ClipOf(key, _manager is null ? null : await _manager.LoadAsync<AudioClip>(key, token, PolicyFor(crossScene)));

    public virtual void HandleReleasePolicy(string key, Aud.ReleasePolicy releasePolicy)
    {
    }

    public void MarkCrossScene(string key)
    {
        // No handles are kept, so the clip is asked for by key again; it is retained only if
        // loaded and retainable.
        if (LiveManager?.Load<AudioClip>(key) is { IsLoaded: true } and Res.IRetainableRes clip)
            clip.Retain();
    }

    public void UnmarkCrossScene(string key) => Unload(key);

    private protected void Unload(string key) => LiveManager?.Unload(key);

    private static Res.ReleasePolicy PolicyFor(bool crossScene) =>
        crossScene ? Res.ReleasePolicy.Manual : Res.ReleasePolicy.OnSceneChange;

    private static AudioClip? ClipOf(string key, Res.IRes<AudioClip>? handle)
    {
        if (handle is { IsLoaded: true })
            return handle.Result;

        Log.Error($"音频加载失败：{key}");
        return null;
    }
}

namespace JQV.Impl.Saving;

/// <summary>
/// Under the cached policy, writes the changed regions regularly, at a change of scene, and at a pause or quit.
/// </summary>
internal sealed class CachedDataSaver : SceneBehaviour
{
    private const float IntervalSeconds = 10f;

    private float _sinceLastSave;

    public static void Initiate() => GlobalObj.Ins.GetOrAddComponent<CachedDataSaver>();

    protected override void OnCreated() => Scenes.ActiveChanged += OnActiveSceneChanged;

    protected override void OnDestroyed() => Scenes.ActiveChanged -= OnActiveSceneChanged;

    protected override void OnFrame()
    {
        _sinceLastSave += Time.UnscaledDelta;
        if (_sinceLastSave < IntervalSeconds)
            return;

        _sinceLastSave = 0;
        TrySave();
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
            TrySave();
    }

    // A window closes without the pause that precedes a quit on a phone. This comes after everyone's quit callback.
    protected override void OnDisabled() => TrySave();

    private static void OnActiveSceneChanged(SceneHandle previous, SceneHandle next) => TrySave();

    private static void TrySave()
    {
        if (Save.Provider is { SavingPolicy: Save.SavingPolicy.Cached } provider)
            provider.Save();
    }
}

/*
 * Shows the stored counts and keywords that belong to the current scene or to every scene.
 * Statistics calls UpdateData after each store, and a change of active scene calls it after a
 * delay. An unloaded scene first has its one-scene items deleted.
 */
using Lumwick.Platform.UI;

namespace App.Main.UEToolkit;

/// <summary>The overlay that lists the current scene's <see cref="Statistics"/>.</summary>
public class StatisticsDisplay : LegitSingletonBase<StatisticsDisplay>
{
    private const string TemplatePath = "UEToolkit/Display";
    private const float SceneSettleSeconds = 1;

    /// <summary>Created when it is first asked for.</summary>
    public static StatisticsDisplay Ins => Current
        ?? BuiltInResources.Load<StatisticsDisplay>(TemplatePath)?.Instantiate(GlobalObject.Ins.Transform)
        ?? throw new FileNotFoundException($"There is no built-in resource \"{TemplatePath}\".");

    public static bool HasIns => Current is not null;

    [Authored]
    public Text? Display { get; private set; }

    public void UpdateData()
    {
        // Drops a delayed refresh that is still waiting, since this call does its work.
        UnsafeGlobalTimer.RemoveAll(this);
        // An item with count 0, as Keyword first stores it, shows its word alone; with count 3 it
        // reads "word: 3".
        var lines = Statistics.Data
            .Where(item => string.IsNullOrEmpty(item.sceneName) || item.sceneName == Statistics.CurrentSceneName)
            .Select(item => item.count < 1 ? item.keyword : $"{item.keyword}: {item.count}");
        Display?.Content = string.Join('\n', lines);
    }

    protected override void OnAwake()
    {
        Scenes.Unloaded += OnSceneUnloaded;
        Scenes.ActiveChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroying()
    {
        // The static events would otherwise keep calling, and holding, a destroyed overlay.
        Scenes.Unloaded -= OnSceneUnloaded;
        Scenes.ActiveChanged -= OnActiveSceneChanged;
        UnsafeGlobalTimer.RemoveAll(this);
    }

    private void OnSceneUnloaded(SceneHandle scene)
    {
        Statistics.AutoRemoveData();
        UnsafeGlobalTimer.RemoveAll(this);
    }

    private void OnActiveSceneChanged(SceneHandle previous, SceneHandle next) =>
        UnsafeGlobalTimer.AddTimeout(this, UpdateData, SceneSettleSeconds);
}

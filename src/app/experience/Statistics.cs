namespace App.Main.UEToolkit;

/// <summary>What content has counted during user-experience sessions. It is kept across runs.</summary>
public static class Statistics
{
    public const string ENTRANCE_SCENE_NAME = "__UE_Entrance__";

    private static string? _customSceneName;

    static Statistics() => Engine.Stopped += () => _customSceneName = null;

    /// <summary>In which scenes the overlay shows an item.</summary>
    public enum DisplayType
    {
        CurrentScene,
        EntranceScene,
        Any,
    }

    public static string CurrentSceneName => string.IsNullOrEmpty(_customSceneName) ? Scenes.Active.Name : _customSceneName;

    public static IReadOnlyList<DataItem> Data => [.. Region.Keys.Select(key => Items[key]).OfType<DataItem>()];

    private static Save.IRegion Region => Save.Regions["__ue__"];

    private static Save.IRegionProperty<DataItem?> Items => Region.TValue<DataItem>();

    public static void Count(
        string name, DisplayType displayType = DisplayType.CurrentScene, bool removeAfterSceneChange = false) =>
        Store(name, added: 1, displayType, removeAfterSceneChange);

    /// <summary>Shows a word without counting it.</summary>
    public static void Keyword(
        string name, DisplayType displayType = DisplayType.CurrentScene, bool removeAfterSceneChange = false) =>
        Store(name, added: 0, displayType, removeAfterSceneChange);

    /// <summary>Stands in for the active scene's name until a scene is unloaded.</summary>
    public static void SetCustomSceneName(string? name) => _customSceneName = name;

    /// <summary>Forgets what was meant for one scene only.</summary>
    public static void AutoRemoveData()
    {
        foreach (var item in Data.Where(item => item.removeAfterSceneChange))
            Region.Delete(item.keyword);

        _customSceneName = null;
    }

    private static void Store(string name, int added, DisplayType displayType, bool removeAfterSceneChange)
    {
        if (!UE.Enabled)
            return;

        Items[name] = new()
        {
            keyword = name,
            count = added + (Region.Has(name) ? Items[name]?.count ?? 0 : 0),
            removeAfterSceneChange = removeAfterSceneChange,
            sceneName = displayType switch
            {
                DisplayType.CurrentScene => CurrentSceneName,
                DisplayType.EntranceScene => ENTRANCE_SCENE_NAME,
                _ => null,
            },
        };
        StatisticsDisplay.Ins.UpdateData();
    }

    public class DataItem
    {
        public string keyword = "";
        public int count;

        /// <summary>Null for an item that every scene shows.</summary>
        public string? sceneName;

        public bool removeAfterSceneChange;
    }
}

namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>The routine manager of one scene, which ends with it.</summary>
public sealed class SingleSceneRoutineManage : RoutineManage
{
    static SingleSceneRoutineManage() => Engine.Stopped += () => NameInstance = null;

    /// <summary>The node name of the manager made last; cleared when any of them is destroyed.</summary>
    public static string? NameInstance { get; private set; }

    public SceneHandle bindingScene { get; private set; }

    /// <summary>The manager of the active scene, made when it has none.</summary>
    public static SingleSceneRoutineManage Ins
    {
        get
        {
            var live = SingleSceneRoutineData.Live ??= [];
            var active = Scenes.Active;
            if (live.Find(manager => manager.bindingScene == active) is { IsLive: true } found)
                return found;

            NameInstance = active.Name + "--协程管理器";
            var made = new SceneNode(NameInstance).AddComponent<SingleSceneRoutineManage>();
            made.bindingScene = active;
            live.Add(made);
            return made;
        }
    }

    protected override void OnManagerGone()
    {
        NameInstance = null;
        if (SingleSceneRoutineData.Live is not { } live)
            return;

        live.Remove(this);
        if (live.Count == 0)
            SingleSceneRoutineData.Release();
    }
}

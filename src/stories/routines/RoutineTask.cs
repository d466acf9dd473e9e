using System.Collections;

namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>
/// The handle of a step sequence run by a routine manager of one of three scopes: cross-scene, single-scene or never-destroyed.
/// </summary>
public sealed partial class RoutineTask
{
    private RoutineTask(TaskState state) => task = state;

    public TaskState task { get; }

    /// <summary>The name given at creation, or the name of the factory's method when that was empty.</summary>
    public string? taskName { get; set; }

    /// <summary>The scene whose unloading ends the task, once <see cref="AddActiveSceneLife"/> recorded it.</summary>
    public string? AddSceneName { get; private set; }

    public bool Running => task.Running;

    public bool Paused => task.Paused;

    public void Start(bool isUpdate = false) => task.Start(isUpdate);

    public void Stop() => task.Stop();

    public void Pause() => task.Pause();

    public void Unpause() => task.Unpause();

    public void Reset() => task.Reset();

    public TaskState GeTaskState() => task;

    /// <summary>Stops the task when the node is destroyed.</summary>
    public RoutineTask AddSceneLife(SceneNode node)
    {
        LifeOf(node).DestoryAc += Stop;
        return this;
    }

    /// <summary>Pauses the task while the node is disabled.</summary>
    public RoutineTask AddSceneHideAndShowLife(SceneNode node)
    {
        var life = LifeOf(node);
        life.DisableAc += Pause;
        life.EnableAc += Unpause;
        return this;
    }

    /// <summary>Stops the task when a scene of the active scene's name unloads.</summary>
    public RoutineTask AddActiveSceneLife()
    {
        AddSceneName = Scenes.Active.Name;
        Scenes.Unloaded += UnloadSceneTask;
        task.Singleton.Tie(this);
        return this;
    }

    /// <summary>Builds a task of a scope; the factory runs once here.</summary>
    public static RoutineTask TSetRoutineTask(
        IEnumerator sequence, Delegate eFunc, string? name, bool autoStart, bool Singe, bool DontDestory)
    {
        var manager = DontDestory ? DontDestorySceneRoutineManage.Ins
            : Singe ? CrossSceneRoutineManage.Ins
            : (RoutineManage)SingleSceneRoutineManage.Ins;
        var state = manager.CreateTask(sequence);
        var made = new RoutineTask(state) { taskName = name == "" ? eFunc.Method.Name : name };
        state.coTask = made;
        if (autoStart)
            made.Start(false);

        return made;
    }

    /// <summary>Lets go of the scene notice, so that no static event keeps the task once its manager is gone.</summary>
    internal void ReleaseSceneLife() => Scenes.Unloaded -= UnloadSceneTask;

    private static RoutineTaskLife LifeOf(SceneNode node) =>
        node.GetComponent<RoutineTaskLife>() ?? node.AddComponent<RoutineTaskLife>();

    private void UnloadSceneTask(SceneHandle scene)
    {
        if (scene.Name != AddSceneName)
            return;

        Stop();
        Scenes.Unloaded -= UnloadSceneTask;
    }
}

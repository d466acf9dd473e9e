using System.Collections;

namespace Lumwick.Orvu.Stories;

// Sub-app code binds these members by the names that they have always had.

/// <summary>The scene component whose routine scheduler drives routine tasks; it ends on the Quit of its sub-app.</summary>
public abstract class RoutineManage : SceneBehaviour
{
    private readonly List<RoutineTask> _sceneTied = [];
    private Cast.ICaster? _quitCaster;
    private Action? _onQuit;
    private bool _gone;

    /// <summary>The tasks started here whose driver has not ended, once per live driver, in start order.</summary>
    public List<RoutineTask>? RunningCo { get; private set; } = [];

    /// <summary>Neither destroyed nor being destroyed.</summary>
    public bool IsLive => !_gone && this.IsAlive();

    public TaskState CreateTask(IEnumerator sequence)
    {
        RunningCo ??= [];
        return new TaskState(sequence, this);
    }

    public virtual void RemoveCo(RoutineTask task) => RunningCo?.Remove(task);

    internal void Tie(RoutineTask task) => _sceneTied.Add(task);

    protected override void OnCreated()
    {
        if (SubAppSystem.CurrentSubApp is not { } subApp)
            return;

        (_quitCaster, _onQuit) = (subApp.Caster, DestroyNode);
        _quitCaster.Add(MessageNames.Quit, _onQuit);
    }

    protected override void OnDestroyed()
    {
        _gone = true;
        if (_onQuit is not null)
            _quitCaster?.Remove(MessageNames.Quit, _onQuit);

        (_quitCaster, _onQuit) = (null, null);
        RunningCo?.Clear();
        RunningCo = null;
        _sceneTied.ForEach(static task => task.ReleaseSceneLife());
        _sceneTied.Clear();
        OnManagerGone();
    }

    /// <summary>Lets the scope's accessor forget this manager.</summary>
    protected abstract void OnManagerGone();

    private void DestroyNode() => Node.Destroy();
}

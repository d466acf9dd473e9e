namespace ScriptRuntime.Kelpmoor;

/// <summary>Script scenes in the order of their arrival. The callbacks of one may add and remove others.</summary>
internal sealed class SceneList
{
    private readonly List<IObjectShell> _shells = [];
    private readonly List<object> _targets = [];

    public IReadOnlyList<object> Targets => _targets;

    public void Add(IObjectShell scene)
    {
        _shells.Add(scene);
        _targets.Add(scene.Target);
    }

    public void ForEach(Action<IObjectShell> action)
    {
        foreach (var scene in _shells.ToArray())
        {
            if (IndexOf(scene) >= 0)
                action(scene);
        }
    }

    /// <summary>Removes and ends every scene, oldest first.</summary>
    public void Drain(Action<IObjectShell> end)
    {
        while (_shells.Count > 0)
            end(TakeAt(0));
    }

    /// <summary>
    /// Removes the matching scenes, newest first. Each has left the list when it is ended, so that it ends only once.
    /// </summary>
    public void Remove(Predicate<IObjectShell> match, Action<IObjectShell>? end = null)
    {
        while (_shells.FindLastIndex(match) is >= 0 and var index)
        {
            var scene = TakeAt(index);
            end?.Invoke(scene);
        }
    }

    public void Clear()
    {
        _shells.Clear();
        _targets.Clear();
    }

    private int IndexOf(IObjectShell scene) => _shells.FindIndex(listed => ReferenceEquals(listed, scene));

    private IObjectShell TakeAt(int index)
    {
        var scene = _shells[index];
        _shells.RemoveAt(index);
        _targets.RemoveAt(index);
        return scene;
    }
}

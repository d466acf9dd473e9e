namespace Lumwick.Platform;

// Searches take a class or an interface. Those that go below or above include this node, and those that fill a list clear it
// first.
public sealed partial class SceneNode
{
    /// <summary>
    /// The transform, then the others in the order they were added. Valid until a component is added or destroyed.
    /// </summary>
    public ReadOnlySpan<Component> Components => _components.AsSpan(0, _componentCount);

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// On an active node, a behaviour is created and enabled before this returns. A transform replaces the node's.
    /// </summary>
    public Component AddComponent(Type type)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (type.IsAbstract || !type.IsAssignableTo(typeof(Component)))
            throw new ArgumentException($"{type} is not a component that can be created.", nameof(type));

        if (type.IsInstanceOfType(Transform))
            return Transform;

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        if (component is Transform transform)
            ReplaceTransform(transform);
        else
            AddDormant(component);

        (component as SceneBehaviour)?.SyncWithNode();
        return component;
    }

    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in Components)
        {
            if (component is T match)
                return match;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in Components)
        {
            if (type.IsInstanceOfType(component))
                return component;
        }

        return null;
    }

    /// <summary>The first match, depth first.</summary>
    public T? GetComponentBelow<T>(bool includeInactive = false) where T : class
    {
        if (GetComponent<T>() is { } own)
            return own;

        foreach (var child in Transform.Children)
        {
            if ((includeInactive || child.Node.ActiveSelf) && child.Node.GetComponentBelow<T>(includeInactive) is { } match)
                return match;
        }

        return null;
    }

    /// <summary>The nearest match on the way to the root.</summary>
    public T? GetComponentAbove<T>(bool includeInactive = false) where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            if ((includeInactive || node.ActiveInHierarchy) && node.GetComponent<T>() is { } match)
                return match;
        }

        return null;
    }

    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results = Emptied(results);
        AppendComponents(results);
        return results;
    }

    public List<T> GetComponentsBelow<T>(List<T>? results = null, bool includeInactive = false) where T : class
    {
        results = Emptied(results);
        AppendComponentsBelow(results, includeInactive);
        return results;
    }

    public List<T> GetComponentsAbove<T>(List<T>? results = null, bool includeInactive = false) where T : class
    {
        results = Emptied(results);
        for (var node = this; node is not null; node = node.Parent)
        {
            if (includeInactive || node.ActiveInHierarchy)
                node.AppendComponents(results);
        }

        return results;
    }

    /// <summary>Attaches a component without raising any of its callbacks.</summary>
    internal void AddDormant(Component component)
    {
        component.Node = this;
        if (_componentCount == _components.Length)
            Array.Resize(ref _components, _componentCount * 2);

        _components[_componentCount++] = component;
        ContentsChanged();
    }

    internal void Remove(Component component)
    {
        var index = Array.IndexOf(_components, component, 0, _componentCount);
        if (index >= 0)
        {
            Array.Copy(_components, index + 1, _components, index, _componentCount - index - 1);
            _components[--_componentCount] = null!;
        }

        ContentsChanged();
    }

    private static void ContentsChanged() => Interlocked.Increment(ref _contentsRevision);

    internal void AppendComponentsBelow<T>(List<T> results, bool includeInactive) where T : class
    {
        AppendComponents(results);
        foreach (var child in Transform.Children)
        {
            if (includeInactive || child.Node.ActiveSelf)
                child.Node.AppendComponentsBelow(results, includeInactive);
        }
    }

    private static List<T> Emptied<T>(List<T>? list)
    {
        list?.Clear();
        return list ?? [];
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var component in Components)
        {
            if (component is T match)
                results.Add(match);
        }
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.Node = this;
        _components[0] = Transform = replacement;
        ContentsChanged();
        replacement.TakePlaceOf(old);
        old.BeginDestruction();
        old.EndDestruction();
    }
}

using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

// Searches take a class or an interface. Those that go below or above include this node, and those that fill a list clear it
// first.
public sealed partial class SceneNode
{
    internal const int MaxComponents = ushort.MaxValue;

    /// <summary>
    /// The transform, then the others in the order they were added. Valid until a component is added or destroyed.
    /// </summary>
    public ReadOnlySpan<Component> Components => Slots[.._componentCount];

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
        if (_componentCount == MaxComponents)
            throw new InvalidOperationException($"\"{Path}\" holds the most components that a node can hold, {MaxComponents}.");

        component.Node = this;
        var slots = Slots;
        if (_componentCount == slots.Length)
        {
            var grown = new Component[Math.Min(_componentCount * 2, MaxComponents)];
            slots.CopyTo(grown);
            (_firstComponents[1], _components) = (null!, grown);
            slots = grown;
        }

        slots[_componentCount++] = component;
        ContentsChanged();
    }

    internal void Remove(Component component)
    {
        var held = Slots[.._componentCount];
        var index = 0;
        while (index < held.Length && held[index] != component)
            index++;

        if (index < held.Length)
        {
            held[(index + 1)..].CopyTo(held[index..]);
            held[--_componentCount] = null!;
        }

        ContentsChanged();
    }

    /// <summary>Where the components stand, the transform first, with room for more after them.</summary>
    private Span<Component> Slots => _components ?? (Span<Component>)_firstComponents;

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
        Slots[0] = _firstComponents[0] = replacement;
        ContentsChanged();
        replacement.TakePlaceOf(old);
        old.BeginDestruction();
        old.EndDestruction();
    }

    /// <summary>Room for the transform and one more component, in the node itself.</summary>
    [InlineArray(Length)]
    private struct TwoComponents
    {
        public const int Length = 2;

        private Component _element;
    }
}

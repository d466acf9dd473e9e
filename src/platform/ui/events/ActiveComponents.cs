/*
 * Collects a node's components of one kind into a list from the shared pool and strips the
 * disabled ones; the caller loops over the result and disposes it once, after which the list
 * belongs to the pool again.
 */
namespace Lumwick.Platform.UI;

/// <summary>The enabled components of one kind on an active node, in a pooled list.</summary>
internal readonly struct ActiveComponents<T> : IDisposable
    where T : class
{
    private readonly List<T> _found;

    private ActiveComponents(List<T> found) => _found = found;

    public int Count => _found.Count;

    public static ActiveComponents<T> Of(SceneNode? node)
    {
        var found = ListPool<T>.Get();
        // A null, destroyed or inactive node gives an empty list, not an error.
        if (node is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            node.GetComponents(found);
            found.RemoveAll(static component => component is SceneBehaviour { Enabled: false });
        }

        return new ActiveComponents<T>(found);
    }

    public List<T>.Enumerator GetEnumerator() => _found.GetEnumerator();

    public void Dispose() => ListPool<T>.Release(_found);
}

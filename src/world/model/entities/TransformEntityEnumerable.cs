/*
 * Steps through a node's direct children by index and yields the live entity that GetSWEntity
 * finds for each, skipping the children that give none.
 */
using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The live entities directly under a node, in sibling order, without the pieces of the node's own entity.</summary>
public readonly struct TransformEntityEnumerable(Transform transform) : IEnumerable<SWEntity>
{
    public TransformEntityEnumerator GetEnumerator() => new(transform);

    IEnumerator<SWEntity> IEnumerable<SWEntity>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <inheritdoc cref="TransformEntityEnumerable"/>
public struct TransformEntityEnumerator(Transform transform) : IEnumerator<SWEntity>
{
    private int _next;

    public SWEntity Current { get; private set; } = null!;

    readonly object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        // The count is read again at every step, so the index stays in range when children leave
        // during the walk.
        while (_next < transform.ChildCount)
        {
            var ent = transform.GetChild(_next++).GetSWEntity();
            // GetSWEntity follows an SWEntityRef, so a child that is a piece of this node's entity
            // resolves to that entity, whose transform is this very node.
            if (ent.IsLive() && ent.Transform != transform)
            {
                Current = ent;
                return true;
            }
        }

        Current = null!;
        return false;
    }

    public void Reset() => (_next, Current) = (0, null!);

    public readonly void Dispose()
    {
    }
}

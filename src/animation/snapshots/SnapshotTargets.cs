namespace Lumwick.Orvu.InformationSave;

/// <summary>Finds what a snapshot reads and writes on a node; a missing one is the caller's error, named with the node.</summary>
public static class SnapshotTargets
{
    /// <summary>The component of that type on the node; a layout rectangle is the node's transform.</summary>
    public static T Need<T>(SceneNode node) where T : Component =>
        node.Transform as T ?? node.GetComponent<T>()
        ?? throw new InvalidOperationException($"\"{node.Path}\" has no {typeof(T).Name} for its snapshot.");

    /// <summary>The snapshot of that kind on the receiver's node.</summary>
    public static T Snapshot<T>(Component receiver) where T : Component =>
        receiver.Node.GetComponent<T>()
        ?? throw new InvalidOperationException($"\"{receiver.Node.Path}\" has no {typeof(T).Name} snapshot.");
}

using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Writes where a node stands in its hierarchy, as "top/middle/node".</summary>
public static class SceneNodePathExtensions
{
    public static string GetHierarchyPath(this SceneNode go) =>
        go.IsAlive() ? go.Path : throw new ArgumentNullException(nameof(go));

    public static string GetHierarchyPath(this Transform trans) =>
        trans.IsAlive() ? trans.Node.Path : throw new ArgumentNullException(nameof(trans));
}

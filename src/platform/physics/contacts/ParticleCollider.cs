namespace Lumwick.Platform;

/// <summary>A component that hears when a particle hits a collider, on the node of either.</summary>
public interface IParticleHitListener
{
    void OnParticleHit(SceneNode other);
}

/// <summary>
/// Ends each particle of its node's system at the first 3D collider in its way, and tells both nodes, once a frame.
/// </summary>
public sealed class ParticleCollider : SceneBehaviour, IParticleObstacles
{
    private readonly List<SceneNode> _hitNodes = [];

    [Authored]
    public int LayerMask { get; set; } = Physics.DefaultLayers;

    bool IParticleObstacles.Stops(Vector3 from, Vector3 to)
    {
        var distance = Vector3.Distance(from, to);
        if (distance < Scalar.MinLength || !Physics.Raycast(new(from, to - from), out var hit, distance, LayerMask))
            return false;

        if (hit.Node is { } node && !_hitNodes.Contains(node))
            _hitNodes.Add(node);

        return true;
    }

    void IParticleObstacles.AfterMove()
    {
        foreach (var other in _hitNodes)
        {
            Tell(Node, other);
            Tell(other, Node);
        }

        _hitNodes.Clear();
    }

    private static void Tell(SceneNode node, SceneNode other) =>
        Notices.Send<IParticleHitListener, SceneNode>(node, other, static (listener, hit) => listener.OnParticleHit(hit));
}

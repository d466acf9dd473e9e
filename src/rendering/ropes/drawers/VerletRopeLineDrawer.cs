namespace Tarnel.Ropes;

/// <summary>Hands the points of a rope to the line renderer of a holder node, every frame, in world space.</summary>
public sealed class VerletRopeLineDrawer : SceneBehaviour
{
    public VerletRope? rope;

    public SceneNode? holder;

    private LineRenderer? _lr;

    protected override void OnFrame()
    {
        if (rope.IfAlive() is not { segmentLength: > 1 } drawn || holder.IfAlive() is not { } node)
            return;

        RopeHolder.Reset(node);
        if (_lr is null)
        {
            _lr = node.GetOrAddComponent<LineRenderer>();
            _lr.PositionCount = 0;
        }

        if (_lr.PositionCount != drawn.segmentLength)
            _lr.PositionCount = drawn.segmentLength;
        for (var i = 0; i < drawn.segmentLength; i++)
        {
            _lr.SetPosition(i, drawn.GetPositionByIndex(i));
        }
    }
}

/// <summary>
/// The node that carries a drawer's geometry stands at the origin, unturned and unscaled, so its points are world points.
/// </summary>
internal static class RopeHolder
{
    public static void Reset(SceneNode holder)
    {
        var transform = holder.Transform;
        transform.rotation = Quaternion.Identity;
        transform.position = Vector3.Zero;
        transform.localScale = Vector3.One;
    }
}

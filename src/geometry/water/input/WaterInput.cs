namespace Lumwick.GamePlay;

/// <summary>What the water's input components share: the solver on their own node, found when first needed.</summary>
public abstract class WaterInput : SceneBehaviour
{
    [Authored] private PWaterSolver? _solver;

    /// <summary>The water on the same node; null when the node has none.</summary>
    public PWaterSolver? Solver => _solver = _solver.IfAlive() ?? GetComponent<PWaterSolver>();

    /// <summary>Sends an impact at a point of the water's local space.</summary>
    protected void Send(Vector3 center, float radius, float power, float fade) =>
        Solver?.InputImpact(new ImpactInfo(center, radius, power, new Vector2(fade, 0)));
}

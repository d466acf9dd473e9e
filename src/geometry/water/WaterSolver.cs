using Tarnel;

namespace Lumwick.GamePlay;

/// <summary>Pushes every cell within reach of an impact outward, more the nearer it lies to the centre.</summary>
public unsafe struct WaterSolver : IJob
{
    /// <summary>Widens every impact by about a cell's diagonal.</summary>
    private const float ReachCells = 1.42f;

    public ImpactInfo* impacts;
    public MotionSensor* sensors;
    public StandardVertexAttributes* inputVertices;
    public int impactLength;
    public int verticesCount;
    public int width;
    public int height;

    public readonly void Execute()
    {
        for (var v = 0; v < verticesCount; v++)
        {
            for (var p = 0; p < impactLength; p++)
            {
                Push(ref sensors[v], inputVertices[v].pos, impacts[p]);
            }
        }
    }

    private readonly void Push(ref MotionSensor sensor, Vector3 position, in ImpactInfo impact)
    {
        var d = position - impact.center;
        var r = impact.radius + ReachCells / width;
        var sqrDistance = d.SqrMagnitude;
        if (sqrDistance > r * r)
        {
            return;
        }

        var share = (r * r - sqrDistance) / (r * r * impact.weights.x);
        var force = impact.power * (float.IsNaN(share) ? 1 : Math.Clamp(share, 0, 1));
        var distance = MathF.Sqrt(sqrDistance);

        // A vertex at the very centre has no outward direction; it gets no push rather than a NaN that would spread.
        if (force == 0 || distance == 0)
        {
            return;
        }

        sensor.AddForce(d.x / distance * force, 0, d.z / distance * force);
    }
}

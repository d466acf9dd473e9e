using Tarnel;

namespace Lumwick.GamePlay;

/// <summary>
/// One step of the damped two-step wave rule: each cell takes a weighted sum of its eight neighbours' heights and of its own
/// height of the step before, read from a copy taken before the step.
/// </summary>
public unsafe struct WaterSolver2 : IJobParallelFor
{
    private const float NeighbourShare = 0.25f;

    public MotionSensor* source;
    public MotionSensor* target;
    public StandardVertexAttributes* vertices;
    public int width;
    public int height;

    /// <summary>The share of the neighbours against the cell's own earlier height.</summary>
    public float emissitity;

    /// <summary>The damping exponent: heights keep 1 − 1/2^n of themselves a step.</summary>
    public int concentrated;

    public readonly void Execute(int index)
    {
        var cell = ArrayIndexToTexelIndex(index);
        var kernel = GetKernelIndex3(cell.x, cell.y, width, height);
        var neighbours = Cal8(kernel.n) + Cal8(kernel.e) + Cal8(kernel.s) + Cal8(kernel.w) + Cal8(kernel.ne) + Cal8(kernel.es)
            + Cal8(kernel.sw) + Cal8(kernel.wn);
        var keep = 1 - 1f / (1u << (concentrated & 31));
        var h = keep * ((1 - 2 * emissitity) * source[index].lastStrength + neighbours);
        ref var sensor = ref target[index];
        (sensor.lastStrength, sensor.strength) = (sensor.strength, h);
        vertices[index].pos.y = h;
    }

    public readonly Vector2Int ArrayIndexToTexelIndex(int index) => new(index % width, index / width);

    public readonly int TexelIndexToArrayIndex(Vector2Int texel) => texel.x + width * texel.y;

    /// <summary>The cell and its eight neighbours, each clamped into the grid.</summary>
    public static IndexKernel3x3 GetKernelIndex3(int x, int y, int width, int height)
    {
        var cells = MappingTool.GetKernelIndex3(x, y, width, height, MappingTool.BoundsMode.Clamp);
        return new IndexKernel3x3
        {
            m = cells.m, n = cells.n, e = cells.e, s = cells.s, w = cells.w, ne = cells.ne, es = cells.es, sw = cells.sw,
            wn = cells.wn,
        };
    }

    /// <summary>A neighbour's part of the sum; the first column gives none.</summary>
    private readonly float Cal8(Vector2Int cell) =>
        cell.x == 0 ? 0 : source[TexelIndexToArrayIndex(cell)].strength * NeighbourShare * emissitity;

    /// <summary>The cells of a 3×3 neighbourhood: centre, north, east, south, west, then the four diagonals.</summary>
    public struct IndexKernel3x3
    {
        public Vector2Int m;
        public Vector2Int n;
        public Vector2Int e;
        public Vector2Int s;
        public Vector2Int w;
        public Vector2Int ne;
        public Vector2Int es;
        public Vector2Int sw;
        public Vector2Int wn;
    }
}

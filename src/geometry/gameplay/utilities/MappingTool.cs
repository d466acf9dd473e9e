namespace Lumwick.GamePlay;

/// <summary>
/// Maps cells and texture coordinates onto a grid of width × height
/// cells, index = x + width × y, with a rule for what lies outside.
/// </summary>
public static class MappingTool
{
    private static readonly Vector2Int Outside = new(-1, -1);

    /// <summary>What becomes of a cell or coordinate outside the grid.</summary>
    public enum BoundsMode
    {
        /// <summary>It stays outside: -1 for an index, (-1, -1) for a cell or coordinate.</summary>
        Default,
        Clamp,
        Repeat,
    }

    /// <summary>How a coordinate between cells is sampled.</summary>
    public enum NodeFilterMode
    {
        Point,
        Bilinear,
    }

    /// <summary>
    /// The index of the cell, brought into the grid; -1 for a cell outside in <see cref="BoundsMode.Default"/>.
    /// </summary>
    public static int TwoToOne(int x, int y, int width, int height, BoundsMode mode = BoundsMode.Default) =>
        ApplyUVMode(x, y, width, height, mode) is var cell && cell == Outside && mode == BoundsMode.Default
            ? -1
            : cell.x + width * cell.y;

    public static int TwoToOne(Vector2Int xy, int width, int height, BoundsMode mode = BoundsMode.Default) =>
        TwoToOne(xy.x, xy.y, width, height, mode);

    /// <summary>The cell brought into the grid; (-1, -1) for a cell outside in <see cref="BoundsMode.Default"/>.</summary>
    public static Vector2Int ApplyUVMode(int x, int y, int width, int height, BoundsMode mode = BoundsMode.Default) => mode switch
    {
        BoundsMode.Repeat => new Vector2Int(Repeat(x, width), Repeat(y, height)),
        BoundsMode.Clamp => new Vector2Int(x < 0 ? 0 : Math.Min(x, width - 1), y < 0 ? 0 : Math.Min(y, height - 1)),
        _ => x < 0 || y < 0 || x >= width || y >= height ? Outside : new Vector2Int(x, y),
    };

    public static Vector2Int ApplyUVMode(Vector2Int xy, int width, int height, BoundsMode mode = BoundsMode.Default) =>
        ApplyUVMode(xy.x, xy.y, width, height, mode);

    public static Vector2Int OneToTwo(int index, int width) => new(index % width, index / width);

    public static Vector2Int OneToTwoByHeight(int index, int height) => new(index / height, index % height);

    /// <summary>
    /// Texture coordinates brought into [0, 1]: <see cref="BoundsMode.Repeat"/> drops the whole part of one outside (1 stays 1),
    /// <see cref="BoundsMode.Clamp"/> limits them, and <see cref="BoundsMode.Default"/> gives (-1, -1) when either is outside.
    /// </summary>
    public static Vector2 ApplyUVMode(float u, float v, BoundsMode mode = BoundsMode.Default)
    {
        var inside = u is >= 0 and <= 1 && v is >= 0 and <= 1;
        return mode switch
        {
            BoundsMode.Repeat => new Vector2(Fraction(u), Fraction(v)),
            BoundsMode.Clamp => new Vector2(Math.Clamp(u, 0, 1), Math.Clamp(v, 0, 1)),
            _ => inside ? new Vector2(u, v) : new Vector2(-1, -1),
        };

        static float Fraction(float value) => value is >= 0 and <= 1 ? value : value - MathF.Floor(value);
    }

    public static Vector2 ApplyUVMode(Vector2 uv, BoundsMode mode = BoundsMode.Default) => ApplyUVMode(uv.x, uv.y, mode);

    /// <summary>The cell of texture coordinates; (-1, -1) for coordinates that the mode leaves outside.</summary>
    public static Vector2Int UVMapping(float u, float v, int width, int height, BoundsMode mode = BoundsMode.Default)
    {
        var mapped = ApplyUVMode(u, v, mode);
        if (mapped.x < 0)
        {
            return Outside;
        }

        return new Vector2Int(Cell(mapped.x, width), Cell(mapped.y, height));

        static int Cell(float coordinate, int cells) => coordinate == 1 ? cells - 1 : (int)MathF.Floor(coordinate * cells);
    }

    public static Vector2Int UVMapping(Vector2 uv, int width, int height, BoundsMode mode = BoundsMode.Default) =>
        UVMapping(uv.x, uv.y, width, height, mode);

    /// <summary>The cell and its eight neighbours, each brought into the grid on its own.</summary>
    public static NodeKernel3x3<Vector2Int> GetKernelIndex3(int x, int y, int width, int height,
        BoundsMode mode = BoundsMode.Default) =>
        new()
        {
            m = ApplyUVMode(x, y, width, height, mode),
            n = ApplyUVMode(x, y + 1, width, height, mode),
            e = ApplyUVMode(x + 1, y, width, height, mode),
            s = ApplyUVMode(x, y - 1, width, height, mode),
            w = ApplyUVMode(x - 1, y, width, height, mode),
            ne = ApplyUVMode(x + 1, y + 1, width, height, mode),
            es = ApplyUVMode(x + 1, y - 1, width, height, mode),
            sw = ApplyUVMode(x - 1, y - 1, width, height, mode),
            wn = ApplyUVMode(x - 1, y + 1, width, height, mode),
        };

    /// <summary>The cell and its eight neighbours; each diagonal is taken from its edge neighbour once that is mapped.</summary>
    public static NodeKernel3x3<Vector2Int> GetKernelIndex3(Vector2Int xy, int width, int height,
        BoundsMode mode = BoundsMode.Default)
    {
        var kernel = new NodeKernel3x3<Vector2Int>
        {
            m = ApplyUVMode(xy.x, xy.y, width, height, mode),
            n = ApplyUVMode(xy.x, xy.y + 1, width, height, mode),
            e = ApplyUVMode(xy.x + 1, xy.y, width, height, mode),
            s = ApplyUVMode(xy.x, xy.y - 1, width, height, mode),
            w = ApplyUVMode(xy.x - 1, xy.y, width, height, mode),
        };
        kernel.ne = ApplyUVMode(kernel.n + new Vector2Int(1, 0), width, height, mode);
        kernel.es = ApplyUVMode(kernel.e + new Vector2Int(0, -1), width, height, mode);
        kernel.sw = ApplyUVMode(kernel.s + new Vector2Int(-1, 0), width, height, mode);
        kernel.wn = ApplyUVMode(kernel.w + new Vector2Int(0, 1), width, height, mode);
        return kernel;
    }

    public static NodeKernel3x3<Vector2Int> GetKernelIndex(float u, float v, int width, int height,
        BoundsMode mode = BoundsMode.Default) =>
        GetKernelIndex3(UVMapping(u, v, width, height, mode), width, height, mode);

    public static NodeKernel3x3<Vector2Int> GetKernelIndex(Vector2 uv, int width, int height,
        BoundsMode mode = BoundsMode.Default) =>
        GetKernelIndex(uv.x, uv.y, width, height, mode);

    /// <summary>A coordinate wrapped into a row of cells; 0 for a row without cells.</summary>
    private static int Repeat(int value, int cells) =>
        cells == 0 ? 0 : value < 0 || value >= cells ? value - cells * (int)MathF.Floor(value / (float)cells) : value;
}

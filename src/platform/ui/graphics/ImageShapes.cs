/*
 * Appends the triangles of an image to the given mesh, placing a texture rectangle on a drawn
 * area. AddNineParts cuts both at their borders and passes each of the nine cells to AddTiles,
 * which stretches or repeats it. AddFilled shows a share of the picture, as one quad for the
 * straight directions and through AddFan for the round ones. Partial tiles and fills cut area and
 * texture by the same share, so the picture is cropped, not squashed.
 */
namespace Lumwick.Platform.UI;

/// <summary>The geometry of sliced, tiled and filled images.</summary>
internal readonly struct ImageShapes(UIMesh mesh, Color32 color, Rect uv)
{
    /// <summary>
    /// Limits a cell to 128 × 128 = 16,384 quads; past that the tiles grow larger instead of more
    /// numerous.
    /// </summary>
    private const int MaxTilesPerAxis = 128;
    private const int Octants = 8;
    private const int Thirds = 3;

    private static readonly Vector2 Centre = Vector2.One / 2;

    /// <summary>Shrinks a rectangle by a border (left, bottom, right, top) times a scale.</summary>
    public static Rect Inset(Rect rect, Vector4 border, Vector2 scale) => Rect.FromMinMax(
        rect.XMin + border.x * scale.x,
        rect.YMin + border.y * scale.y,
        rect.XMax - border.z * scale.x,
        rect.YMax - border.w * scale.y);

    /// <summary>Adds corners, edges and middle. Along an axis on which <paramref name="tile"/> is 0, they stretch.</summary>
    public void AddNineParts(Rect area, Vector4 border, Rect innerUv, Vector2 tile)
    {
        // An area 60 wide with borders of 40 and 40 gets 60 / 80 = 0.75, so each border shrinks to
        // 30 and the middle to nothing, which AddTiles skips.
        var squeeze = new Vector2(Squeeze(area.width, border.x + border.z), Squeeze(area.height, border.y + border.w));
        var inner = Inset(area, border, squeeze);
        ReadOnlySpan<Vector2> cuts = [area.Min, inner.Min, inner.Max, area.Max];
        ReadOnlySpan<Vector2> uvCuts = [uv.Min, innerUv.Min, innerUv.Max, uv.Max];
        for (var row = 0; row < Thirds; row++)
        {
            for (var column = 0; column < Thirds; column++)
            {
                // Corners get 0 on both axes and never repeat; an edge repeats only along its
                // length.
                var repeat = new Vector2(column == 1 ? tile.x : 0, row == 1 ? tile.y : 0);
                AddTiles(Cell(cuts, column, row), Cell(uvCuts, column, row), repeat);
            }
        }
    }

    public void AddFilled(Rect area, FillMethod method, float amount)
    {
        if (amount <= 0)
            return;

        if (method is FillMethod.Clockwise or FillMethod.CounterClockwise)
        {
            AddFan(area, amount, method == FillMethod.Clockwise ? 1 : -1);
            return;
        }

        // Shares of the whole, from the lower left: RightToLeft at 0.25 shows x from 0.75 to 1.
        var shown = method switch
        {
            FillMethod.LeftToRight => new Rect(0, 0, amount, 1),
            FillMethod.RightToLeft => new Rect(1 - amount, 0, amount, 1),
            FillMethod.BottomToTop => new Rect(0, 0, 1, amount),
            _ => new Rect(0, 1 - amount, 1, amount),
        };
        mesh.AddQuad(Portion(area, shown), color, Portion(uv, shown));
    }

    // Borders that are wider than the image share its width.
    private static float Squeeze(float size, float borders) => borders > 0 ? Scalar.Clamp01(size / borders) : 1;

    private static Rect Cell(ReadOnlySpan<Vector2> cuts, int column, int row) =>
        Rect.FromMinMax(cuts[column].x, cuts[row].y, cuts[column + 1].x, cuts[row + 1].y);

    private static Rect Portion(Rect whole, Rect share) =>
        new(whole.position + whole.size * share.position, whole.size * share.size);

    private static float TileCount(float size, float tile) => tile > 0 ? Math.Min(size / tile, MaxTilesPerAxis) : 1;

    private void AddTiles(Rect area, Rect tileUv, Vector2 tile)
    {
        if (area.width <= 0 || area.height <= 0)
            return;

        // Counts may be fractional: 250 units with tiles of 100 give 2.5, hence two whole tiles
        // and one that is 50 wide with half the texture.
        var count = new Vector2(TileCount(area.width, tile.x), TileCount(area.height, tile.y));
        var size = area.size / count;
        for (var y = 0; y < count.y; y++)
        {
            for (var x = 0; x < count.x; x++)
            {
                var index = new Vector2(x, y);
                var shown = Vector2.Min(count - index, Vector2.One);
                var piece = new Rect(area.position + size * index, size * shown);
                mesh.AddQuad(piece, color, tileUv with { size = tileUv.size * shown });
            }
        }
    }

    // An eighth of a turn at a time, so that no triangle has to reach round a corner.
    private void AddFan(Rect area, float amount, float sense)
    {
        // An amount of 0.3 is 2.4 octants, so three triangles are added, and the last ends at 0.3
        // instead of 0.375.
        for (var octant = 0; octant < amount * Octants; octant++)
        {
            var from = sense * octant / Octants;
            var to = sense * Math.Min((octant + 1f) / Octants, amount);
            mesh.AddTriangles(VertexAt(area, Centre), VertexAt(area, OnEdge(from)), VertexAt(area, OnEdge(to)));
        }
    }

    /// <summary>
    /// Maps turns from the top to a point on the edge of the unit square; dividing by the larger
    /// component pushes the circle's point out to it. 0 gives (0.5, 1), and an eighth gives the
    /// corner (1, 1).
    /// </summary>
    private static Vector2 OnEdge(float turns)
    {
        var (x, y) = MathF.SinCos(turns * MathF.Tau);
        return Centre + new Vector2(x, y) / (2 * Math.Max(Math.Abs(x), Math.Abs(y)));
    }

    private UIVertex VertexAt(Rect area, Vector2 share) =>
        new(area.position + area.size * share, color, uv.position + uv.size * share);
}

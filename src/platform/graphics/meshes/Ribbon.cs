namespace Lumwick.Platform;

/// <summary>
/// Turns a path of points into a flat band that faces a camera, with round corners and caps. A band of n points has 2n vertices;
/// with k corner vertices each inner point adds k + 3 more (its centre and an arc), and with c cap vertices each end
/// adds c + 3. It keeps its buffers.
/// <para>
/// Its triangles run from the start of the path to its end, each stretch between two points followed by the corner at its far
/// point, and then the caps, so that the triangles of any stretch of the path are drawn one after the other. A band baked into
/// a mesh lists the band's vertices first, then the corners', then the caps', with its triangles in one list in that order. A
/// band kept for drawing lists each point's vertices together, behind the caps', with its triangles in two lists (the band
/// with its corners, then the caps), so that a path which changes at its end, as a line being drawn does, rewrites only what
/// changed.
/// </para>
/// </summary>
internal sealed class Ribbon
{
    // How nearly the two sides of a corner must point opposite ways, as a share of the width squared, to count as a turn back.
    private const float TurnedBack = 0.999f;

    private readonly Path _baked = new();
    private Vector3[] _directions = [];
    private ColoredVertex[] _vertices = [];
    private int[] _band = [];
    private int[] _caps = [];

    // For each stretch of ChunkPoints points, the build that last made any of the vertices that its triangles join.
    private int[] _chunkMadeIn = [];
    private int[] _joined = [];

    // What the band was made from, for the next one to tell what it may keep.
    private Path _path = null!;
    private int _count;
    private int _cornerBlock;
    private int _capBlock;
    private bool _kept;

    // Where each part's vertices lie: baked, the band's, then the corners', then the caps'; kept for drawing, the caps' and
    // then each point's band pair followed by its corner.
    private bool _interleaved;
    private bool _alongByDistance;
    private (int From, int To) _flatPoints;
    private Flat _flat;
    private View _view;
    private StrokeRenderer? _style;

    // The middle of a band kept for drawing that a picture holds: its points, and the vertices and the places among the band's
    // triangles that are not held for it, so that what stays in memory is what is drawn as triangles. Vertices and triangles
    // after it are held moved down by its length, and the triangles name their vertices where they are held.
    private (int From, int To) _gapPoints;
    private Hole _vertexGap;
    private Hole _bandGap;
    private bool _stamps = true;

    // Whether every vertex and triangle of the band kept for drawing was let go, as a picture draws it whole.
    private bool _emptied;

    /// <summary>How many points the last build made vertices for; the others it kept.</summary>
    public int PointsMade { get; private set; }

    /// <summary>How often what was let go was made again for drawing the band whole.</summary>
    public int Restores { get; private set; }

    /// <summary>How many points the band was made for.</summary>
    public int Count => _count;

    /// <summary>
    /// The points of a chunk of the band kept for drawing: chunk k holds the stretches that end at its points, from k times this
    /// to one before the next chunk, with their corners.
    /// </summary>
    public const int ChunkPoints = 32;

    /// <summary>How often the band kept for drawing was brought up to date.</summary>
    public int Builds { get; private set; }

    /// <summary>Changes whenever the triangles of the band kept for drawing move, as it is made or its middle let go.</summary>
    public int Layout { get; private set; }

    /// <summary>Whether the middle of the band kept for drawing is let go, and must be made again to be drawn whole.</summary>
    public bool HasGap => _vertexGap.Length > 0 || _bandGap.Length > 0;

    /// <summary>Whether the band kept for drawing let go of all it holds, until <see cref="Restore"/> or a build.</summary>
    public bool IsEmptied => _emptied;

    /// <summary>How many vertices the band kept for drawing holds, and how many bytes its vertices and triangles take.</summary>
    public (int Vertices, long Bytes) Held =>
        (_emptied ? 0 : StoredVertices,
            (long)_vertices.Length * ColoredVertex.Layout.Stride + sizeof(int) * ((long)_band.Length + _caps.Length));

    /// <summary>The points whose vertices the last build kept as they were, with the triangles between them.</summary>
    public (int From, int To) Kept { get; private set; }

    /// <summary>The band's triangles with their corners', in the order they are drawn, without the caps'.</summary>
    public ReadOnlySpan<int> BandTriangles => _band.AsSpan(0, StoredBand);

    /// <summary>Where the triangles of the stretch that ends at a point start among <see cref="BandTriangles"/>.</summary>
    public int TrianglesOf(int point) => _bandGap.Held(point >= 1 ? SegmentAt(point) : 0);

    /// <summary>
    /// Whether every vertex that a chunk's triangles join was made at least <paramref name="builds"/> builds ago, and the
    /// chunk is whole: its last point has a corner, so lies before the path's last point.
    /// </summary>
    public bool HasSettled(int chunk, int builds) =>
        _kept && (chunk + 1) * ChunkPoints <= _count - 1 && chunk < _chunkMadeIn.Length
        && _chunkMadeIn[chunk] <= Builds - builds;

    /// <summary>The box around the vertices that the triangles of the points from one up to another join.</summary>
    public Bounds BoundsOf(int from, int to)
    {
        var (first, end) = (PairAt(Math.Max(from - 1, 0)), PairAt(to));
        var (low, high) = (Vertex(first).Position, Vertex(first).Position);
        for (var i = first + 1; i < end; i++)
        {
            (low, high) = (Vector3.Min(low, Vertex(i).Position), Vector3.Max(high, Vertex(i).Position));
        }

        return Bounds.FromMinMax(low, high);
    }

    /// <summary>Where the camera is and where it looks, in world space; an orthographic one looks one way everywhere.</summary>
    public readonly record struct View(Vector3 Position, Vector3 Forward, bool Orthographic)
    {
        /// <summary>Looks along +z from far away, as a picture lying in the xy plane is seen.</summary>
        public static View Flat => new(Vector3.Zero, Vector3.Forward, true);

        public static View Of(Camera? camera)
        {
            if (camera is null)
            {
                return Flat;
            }

            var toWorld = camera.ViewMatrix.Inverse;
            Vector3 forward = -toWorld.GetColumn(2);
            return new View(toWorld.GetColumn(3), forward.Normalized, camera.Orthographic);
        }

        public Vector3 DirectionTo(Vector3 point) =>
            Orthographic ? Forward : (point - Position) is { Magnitude: > 1e-6f } toPoint ? toPoint.Normalized : Forward;
    }

    /// <summary>
    /// A stretch of the path's share, from <see cref="From"/> up to but not at <see cref="To"/>, over which the stroke has
    /// one width and one colour; every point there gets those same numbers. An empty one has none.
    /// </summary>
    public readonly record struct Flat(float From, float To, float Width, Color32 Color)
    {
        public static Flat None => new(0, 0, 0, default);

        public bool Holds(float share) => share >= From && share < To;

        public bool SameAs(in Flat other) =>
            From < To && other.From < other.To && Width.Equals(other.Width) && Color.Equals(other.Color);
    }

    /// <summary>
    /// The points of a path, how far along it each one lies, and the box around those up to each, brought up to date from the
    /// first point that changed, so that a path that grows at its end is measured only where it grew.
    /// </summary>
    public sealed class Path
    {
        private Vector3[] _points = [];
        private float[] _along = [];
        private Vector3[] _low = [];
        private Vector3[] _high = [];

        public int Count { get; private set; }

        /// <summary>The first point that changed since the band last took the path.</summary>
        public int ChangedFrom { get; private set; }

        public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, Count);

        public float Length => Count > 0 ? _along[Count - 1] : 0;

        /// <summary>How far along the path the point lies, from its start.</summary>
        public float Along(int point) => _along[point];

        /// <summary>How far along the path the point lies, from 0 at its start to 1 at its end.</summary>
        public float ShareOf(int point) => Length > 0 ? _along[point] / Length : point / (Count - 1f);

        /// <summary>Takes the points; those before <paramref name="unchanged"/> are as they were at the last call.</summary>
        public void Follow(ReadOnlySpan<Vector3> points, int unchanged)
        {
            var from = Math.Clamp(unchanged, 0, Math.Min(Count, points.Length));
            Grow(ref _points, points.Length);
            Grow(ref _along, points.Length);
            Grow(ref _low, points.Length);
            Grow(ref _high, points.Length);
            points[from..].CopyTo(_points.AsSpan(from));
            Count = points.Length;
            for (var i = from; i < Count; i++)
            {
                var point = _points[i];
                (_along[i], _low[i], _high[i]) = i == 0
                    ? (0, point, point)
                    : (_along[i - 1] + Vector3.Distance(_points[i - 1], point), Vector3.Min(_low[i - 1], point),
                        Vector3.Max(_high[i - 1], point));
            }

            ChangedFrom = Math.Min(ChangedFrom, from);
        }

        public void Taken() => ChangedFrom = Count;

        /// <summary>The box around the points, grown by the widest half width.</summary>
        public Bounds Box(float maxWidth)
        {
            if (Count == 0)
            {
                return default;
            }

            var box = Bounds.FromMinMax(_low[Count - 1], _high[Count - 1]);
            box.Expand(maxWidth);
            return box;
        }

        /// <summary>The first point at or after <paramref name="start"/> whose share is not below the given one.</summary>
        public int FirstAtOrPast(float share, int start)
        {
            var (low, high) = (start, Count);
            while (low < high)
            {
                var middle = (low + high) / 2;
                (low, high) = ShareOf(middle) < share ? (middle + 1, high) : (low, middle);
            }

            return low;
        }
    }

    /// <summary>Builds the band into a mesh, with the vertices moved by a matrix at the end.</summary>
    public void Build(
        ReadOnlySpan<Vector3> points, in View view, StrokeRenderer style, Mesh mesh, in Matrix4x4 toMesh, bool transform)
    {
        _baked.Follow(points, 0);
        _kept = false;
        CloseGap();
        Make(_baked, view, style, (0, 0), alongByDistance: false, interleaved: false);
        var vertexCount = VertexCount;
        if (transform)
        {
            for (var i = 0; i < vertexCount; i++)
            {
                _vertices[i].Position = toMesh.MultiplyPoint3x4(_vertices[i].Position);
            }
        }

        var (band, caps) = (BandIndices, CapIndices);
        Grow(ref _joined, band + caps);
        _band.AsSpan(0, band).CopyTo(_joined);
        _caps.AsSpan(0, caps).CopyTo(_joined.AsSpan(band));
        mesh.SetVertexData<ColoredVertex>(ColoredVertex.Layout, _vertices.AsSpan(0, vertexCount));
        mesh.SetTriangles(_joined.AsSpan(0, band + caps));
    }

    /// <summary>
    /// Brings the band kept for drawing up to date with the path, in two sub-meshes of the mesh: the band with its corners, and
    /// the caps. With <paramref name="alongByDistance"/> a vertex's u is its distance along the path rather than its share, so
    /// that it stands while the path grows; the drawing then scales it by the length. A point is made again where the path
    /// changed at it or at a neighbour, or where its width or colour may have changed: outside the flat stretch that it lay
    /// in before and lies in now. <paramref name="whole"/> makes every point again, as the view, the layout or the style did.
    /// </summary>
    public void Follow(Path path, in View view, StrokeRenderer style, in Flat flat, bool alongByDistance, bool whole, Mesh mesh)
    {
        var count = path.Count;
        var flatPoints = count >= 2 && flat.From < flat.To && path.Length > 0
            ? (path.FirstAtOrPast(flat.From, 0), path.FirstAtOrPast(flat.To, 0))
            : (0, 0);
        flatPoints.Item2 = Math.Max(flatPoints.Item1, flatPoints.Item2);

        // The points that keep their vertices: unchanged with both neighbours, in the flat stretch before and now.
        var keep = (From: 0, To: 0);
        if (!whole && _kept && !_emptied && alongByDistance && ReferenceEquals(path, _path) && alongByDistance == _alongByDistance
            && style.CornerVertices == CornerVerticesOf(_cornerBlock) && style.CapVertices == CapVerticesOf(_capBlock)
            && count >= 2 && _count >= 2 && flat.SameAs(_flat))
        {
            keep = (Math.Max(flatPoints.Item1, _flatPoints.From),
                Math.Min(Math.Min(flatPoints.Item2, _flatPoints.To), Math.Min(path.ChangedFrom, _count) - 1));
        }

        // A middle that was let go stays so only where every point of it, and every triangle that joins them, is kept.
        if (HasGap && !(keep.From <= Math.Max(_gapPoints.From, 1) - 1 && _gapPoints.To <= keep.To))
        {
            keep = (0, 0);
        }

        var partly = keep.To > keep.From;
        if (!partly)
        {
            CloseGap();
        }

        var was = (Vertices: StoredVertices, Band: StoredBand, Caps: CapIndices);
        _emptied = false;
        _path = path;
        Builds++;
        Layout++;
        _kept = true;
        (_view, _style) = (view, style);
        Make(path, view, style, partly ? keep : (0, 0), alongByDistance, interleaved: true);
        (_alongByDistance, _flatPoints, _flat, Kept) = (alongByDistance, flatPoints, flat, partly ? keep : (0, 0));
        path.Taken();

        if (mesh.SubMeshCount < 2 || !partly || !WriteChanged(mesh, keep, was))
        {
            SetWhole(mesh);
        }
    }

    /// <summary>
    /// Lets go of the vertices and the triangles of the points from one up to another of the band kept for drawing, which a
    /// picture now holds, and writes the mesh anew with what is left; the vertices of the points at either end stay, as the
    /// triangles before and after join them. Until <see cref="Restore"/> or a build that makes one of them again, the band
    /// can be drawn only around that middle. A middle already let go can only grow at its end.
    /// </summary>
    public void LetGo(int from, int to, Mesh mesh)
    {
        if (!_kept || _emptied || to - 1 <= from || to > _count - 1 || (HasGap && _gapPoints.From != from) || _gapPoints.To >= to)
        {
            return;
        }

        var vertices = new Hole(PairAt(from), PairAt(to - 1) - PairAt(from));
        var band = new Hole(from >= 1 ? SegmentAt(from) : 0, SegmentAt(to) - (from >= 1 ? SegmentAt(from) : 0));
        var (vertexStart, vertexCut) = (vertices.Start, vertices.Length - _vertexGap.Length);
        var (bandStart, bandCut) = (band.Start, band.Length - _bandGap.Length);
        var (storedVertices, storedBand) = (StoredVertices, StoredBand);

        _vertices.AsSpan(vertexStart + vertexCut, storedVertices - vertexStart - vertexCut)
            .CopyTo(_vertices.AsSpan(vertexStart));
        var after = _band.AsSpan(bandStart, storedBand - bandStart - bandCut);
        _band.AsSpan(bandStart + bandCut, after.Length).CopyTo(after);
        foreach (ref var index in after)
        {
            index -= vertexCut;
        }

        (_gapPoints, _vertexGap, _bandGap) = ((from, to), vertices, band);
        Shrink(ref _vertices, StoredVertices);
        Shrink(ref _band, StoredBand);
        Layout++;
        SetWhole(mesh);
    }

    /// <summary>
    /// Lets go of every vertex and triangle of the band kept for drawing, in memory, in the mesh and on the device, as a picture
    /// now draws it whole; the path, the view and the style it was made from stay, so that <see cref="Restore"/> makes it again
    /// as it was.
    /// </summary>
    public void LetGoAll(Mesh mesh)
    {
        if (!_kept || _emptied || _count < 2 || _style is null)
        {
            return;
        }

        CloseGap();
        _emptied = true;
        (_vertices, _band, _caps, _directions, _joined) = ([], [], [], [], []);
        Layout++;
        mesh.SetVertexData<ColoredVertex>(ColoredVertex.Layout, []);
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            mesh.SetTriangles([], subMesh);
        }

        mesh.LetGoOfDevice();
    }

    /// <summary>Makes what was let go again, as it was, so that the band can be drawn whole.</summary>
    public void Restore(Mesh mesh)
    {
        if ((!HasGap && !_emptied) || _style is null)
        {
            return;
        }

        CloseGap();
        _emptied = false;
        Restores++;
        var made = PointsMade;
        _stamps = false;
        Make(_path, _view, _style, (0, 0), _alongByDistance, interleaved: true);
        (_stamps, PointsMade) = (true, made);
        Layout++;
        SetWhole(mesh);
    }

    private void SetWhole(Mesh mesh)
    {
        mesh.SetVertexData<ColoredVertex>(ColoredVertex.Layout, _vertices.AsSpan(0, StoredVertices));
        mesh.SetTriangles(_band.AsSpan(0, StoredBand), 0);
        mesh.SetTriangles(_caps.AsSpan(0, CapIndices), 1);
    }

    private void CloseGap() => (_gapPoints, _vertexGap, _bandGap) = ((0, 0), default, default);

    private ref ColoredVertex Vertex(int vertex) => ref _vertices[_vertexGap.Held(vertex)];

    private int StoredVertices => VertexCount - _vertexGap.Length;

    private int StoredBand => BandIndices - _bandGap.Length;

    private int VertexCount => _count >= 2 ? 2 * _count + (_count - 2) * _cornerBlock + 2 * _capBlock : 0;

    private int BandIndices => _count >= 2 ? 6 * (_count - 1) + (_count - 2) * CornerFan : 0;

    private int CornerFan => _cornerBlock > 0 ? 3 * (_cornerBlock - 2) : 0;

    // The stretch that ends at a point, followed by the point's corner.
    private int SegmentAt(int point) => (point - 1) * (6 + CornerFan);

    private int CapIndices => _count >= 2 && _capBlock > 0 ? 2 * 3 * (_capBlock - 2) : 0;

    private static int CornerVerticesOf(int block) => block > 0 ? block - 3 : 0;

    private static int CapVerticesOf(int block) => block > 0 ? block - 3 : 0;

    private int PairAt(int point) =>
        !_interleaved ? 2 * point : 2 * _capBlock + (point == 0 ? 0 : 2 + (point - 1) * (2 + _cornerBlock));

    private int CornerAt(int point) => !_interleaved ? 2 * _count + (point - 1) * _cornerBlock : PairAt(point) + 2;

    private int CapAt(int end) => (!_interleaved ? 2 * _count + (_count - 2) * _cornerBlock : 0) + end * _capBlock;

    /// <summary>Makes every point's vertices and triangles but those of the points kept, which stay as they are.</summary>
    private void Make(
        Path path, in View view, StrokeRenderer style, (int From, int To) keep, bool alongByDistance, bool interleaved)
    {
        _count = path.Count;
        (_cornerBlock, _capBlock, _interleaved) =
            (style.CornerVertices > 0 ? style.CornerVertices + 3 : 0, style.CapVertices > 0 ? style.CapVertices + 3 : 0,
                interleaved);
        _alongByDistance = alongByDistance;
        PointsMade = 0;
        if (_count < 2)
        {
            return;
        }

        Grow(ref _directions, _count);
        Grow(ref _vertices, StoredVertices);
        Grow(ref _band, StoredBand);
        Grow(ref _caps, CapIndices);
        if (interleaved)
        {
            Grow(ref _chunkMadeIn, _count / ChunkPoints + 2);
        }

        // The direction at a point falls back on the one before it, so each run is made in order from its start.
        var kept = keep.To > keep.From;
        PointsMade = kept ? _count - (keep.To - keep.From) : _count;
        MakePoints(path, view, style, 0, kept ? keep.From : _count);
        if (kept)
        {
            MakePoints(path, view, style, keep.To, _count);
        }

        AddCaps(path, view, style);
    }

    private void MakePoints(Path path, in View view, StrokeRenderer style, int from, int to)
    {
        var points = path.Points;
        var direction = from > 0 ? _directions[from - 1] : Vector3.Right;
        for (var i = from; i < to; i++)
        {
            var point = points[i];
            direction = _directions[i] =
                Direction(points[Math.Max(i - 1, 0)], points[Math.Min(i + 1, _count - 1)], direction);
            var share = path.ShareOf(i);
            var along = U(path, i);
            var side = Side(direction, view.DirectionTo(point), style.WidthAt(share) / 2);
            var color = (Color32)style.ColorAt(share);
            var pair = PairAt(i);
            Vertex(pair) = new ColoredVertex(point + side, color, new Vector2(along, 1));
            Vertex(pair + 1) = new ColoredVertex(point - side, color, new Vector2(along, 0));
            if (_cornerBlock > 0 && i > 0 && i < _count - 1)
            {
                AddCorner(path, view, style, i, share, along);
            }

            // The chunk of the stretch that ends at the point, and that of the stretch that starts there.
            if (_interleaved && _stamps)
            {
                _chunkMadeIn[i / ChunkPoints] = _chunkMadeIn[(i + 1) / ChunkPoints] = Builds;
            }
        }

        // A point's band triangles join it to the points on either side, which may have been kept.
        for (var i = Math.Max(from, 1); i <= Math.Min(to, _count - 1); i++)
        {
            var (left, next) = (PairAt(i - 1), PairAt(i));
            var at = _bandGap.Held(SegmentAt(i));
            AddTriangle(_band, at, left, next, next + 1, view);
            AddTriangle(_band, at + 3, left, next + 1, left + 1, view);
        }
    }

    private float U(Path path, int point) => _alongByDistance ? path.Along(point) : path.ShareOf(point);

    private void AddCorner(Path path, in View view, StrokeRenderer style, int i, float share, float along)
    {
        var points = path.Points;
        var point = points[i];
        var toView = view.DirectionTo(point);
        var halfWidth = style.WidthAt(share) / 2;
        var incoming = Direction(points[i - 1], point, Vector3.Right);
        var outgoing = Direction(point, points[i + 1], incoming);
        var (from, to) = (Side(incoming, toView, halfWidth), Side(outgoing, toView, halfWidth));

        // The gap opens on the side that turns away from the way ahead.
        if (Vector3.Dot(from, outgoing) > 0)
        {
            (from, to) = (-from, -to);
        }

        // A path that turns straight back opens no gap on either side: its corner goes round the way it came, as a cap does.
        Vector3? back = Vector3.Dot(from, to) < -TurnedBack * halfWidth * halfWidth ? incoming : null;
        AddFan(CornerAt(i), _band, _bandGap.Held(SegmentAt(i)) + 6, point, from, to, style.ColorAt(share), along, view, back);
    }

    private void AddCaps(Path path, in View view, StrokeRenderer style)
    {
        if (_capBlock == 0)
        {
            return;
        }

        var points = path.Points;
        var last = _count - 1;
        var steps = _capBlock - 2;
        foreach (var (end, inward) in (ReadOnlySpan<(int, int)>)[(0, 1), (last, last - 1)])
        {
            var point = points[end];
            var share = path.ShareOf(end);
            var along = U(path, end);
            var outward = Direction(points[inward], point, Vector3.Right);
            var halfWidth = style.WidthAt(share) / 2;
            var side = Side(outward, view.DirectionTo(point), halfWidth);
            Color32 color = style.ColorAt(share);

            // Half a circle from one edge around the tip to the other, in two quarter turns.
            var center = CapAt(end == 0 ? 0 : 1);
            var at = (end == 0 ? 0 : 1) * 3 * steps;
            Vertex(center) = new ColoredVertex(point, color, new Vector2(along, 0.5f));
            for (var step = 0; step <= steps; step++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * step / steps);
                Vertex(center + 1 + step) = new ColoredVertex(
                    point + side * cos + outward * (halfWidth * sin), color, new Vector2(along, (cos + 1) / 2));
                if (step > 0)
                {
                    AddTriangle(_caps, at + 3 * (step - 1), center, center + step, center + step + 1, view);
                }
            }
        }
    }

    /// <summary>
    /// Adds a centre and an arc of points from one offset to another, joined as a fan; with <paramref name="around"/>, half a
    /// circle through that direction, for offsets that point opposite ways.
    /// </summary>
    private void AddFan(
        int first, int[] indices, int at, Vector3 center, Vector3 from, Vector3 to, Color color, float along, in View view,
        Vector3? around = null)
    {
        var steps = _cornerBlock - 3 + 1;
        Color32 packed = color;
        Vertex(first) = new ColoredVertex(center, packed, new Vector2(along, 0.5f));
        var radius = from.Magnitude;

        // On a straight run the arc has no angle, so every point of it is the first: the same numbers, worked out once.
        var straight = from.x.Equals(to.x) && from.y.Equals(to.y) && from.z.Equals(to.z);
        var arc = Arc(from, to, 0, radius);
        for (var step = 0; step <= steps; step++)
        {
            var offset = around is { } ahead ? HalfCircle(from, ahead, step / (float)steps, radius)
                : straight || step == 0 ? arc : Arc(from, to, step / (float)steps, radius);
            Vertex(first + 1 + step) = new ColoredVertex(center + offset, packed, new Vector2(along, 1));
            if (step > 0)
            {
                AddTriangle(indices, at + 3 * (step - 1), first, first + step, first + step + 1, view);
            }
        }
    }

    private static Vector3 HalfCircle(Vector3 from, Vector3 ahead, float share, float radius)
    {
        var (sin, cos) = MathF.SinCos(MathF.PI * share);
        return (from.Normalized * cos + ahead.Normalized * sin) * radius;
    }

    private static Vector3 Arc(Vector3 from, Vector3 to, float share, float radius) =>
        Vector3.Slerp(from, to, share) is var offset && offset.Magnitude > 1e-6f ? offset.Normalized * radius : offset;

    /// <summary>
    /// Writes a triangle wound so that its front is towards the camera, as front faces run clockwise, naming its vertices where
    /// they are held.
    /// </summary>
    private void AddTriangle(int[] indices, int at, int a, int b, int c, in View view)
    {
        (a, b, c) = (_vertexGap.Held(a), _vertexGap.Held(b), _vertexGap.Held(c));
        var corner = _vertices[a].Position;
        var front = Vector3.Cross(_vertices[b].Position - corner, _vertices[c].Position - corner);
        if (Vector3.Dot(front, view.DirectionTo(corner)) > 0)
        {
            (b, c) = (c, b);
        }

        (indices[at], indices[at + 1], indices[at + 2]) = (a, b, c);
    }

    /// <summary>
    /// Writes into the mesh only what was made again around the points kept: the front up to them and everything after them.
    /// False when the mesh cannot be written in part.
    /// </summary>
    private bool WriteChanged(Mesh mesh, (int From, int To) keep, (int Vertices, int Band, int Caps) was)
    {
        // The end first, so that what the mesh grows by is written before the front.
        var tail = _vertexGap.Held(PairAt(keep.To));
        var front = _vertexGap.Held(PairAt(keep.From));
        var stored = StoredVertices;
        if (tail > was.Vertices || !mesh.WriteVertexData<ColoredVertex>(
                ColoredVertex.Layout, stored, tail, _vertices.AsSpan(tail, stored - tail)))
        {
            return false;
        }

        mesh.WriteVertexData<ColoredVertex>(ColoredVertex.Layout, stored, 0, _vertices.AsSpan(0, front));
        // The front ends with the stretch into the first point kept, whose corner is kept with it.
        var bandTail = _bandGap.Held(SegmentAt(Math.Max(keep.To, 1)));
        var bandFront = _bandGap.Held(keep.From >= 1 ? SegmentAt(keep.From) + 6 : 0);
        return WriteTriangles(mesh, 0, _band, StoredBand, bandTail, bandFront, was.Band)
            && WriteTriangles(mesh, 1, _caps, CapIndices, 0, 0, was.Caps);
    }

    private static bool WriteTriangles(Mesh mesh, int subMesh, int[] indices, int count, int tail, int front, int was)
    {
        tail = Math.Min(tail, count);
        return tail <= was && mesh.WriteTriangles(subMesh, count, tail, indices.AsSpan(tail, count - tail))
            && mesh.WriteTriangles(subMesh, count, 0, indices.AsSpan(0, Math.Min(front, tail)));
    }

    private static Vector3 Side(Vector3 direction, Vector3 view, float halfWidth)
    {
        var side = Vector3.Cross(view, direction);
        if (side.Magnitude < 1e-6f)
        {
            side = Vector3.Cross(Vector3.Up, direction) is { Magnitude: > 1e-6f } other ? other : Vector3.Right;
        }

        return side.Normalized * halfWidth;
    }

    private static Vector3 Direction(Vector3 from, Vector3 to, Vector3 fallback) =>
        to - from is { Magnitude: > 1e-6f } step ? step.Normalized : fallback;

    // Past four times what is held, a buffer goes down to twice it, so that a band that let go of its middle holds about what
    // it draws.
    private static void Shrink<T>(ref T[] buffer, int length)
    {
        var least = Math.Max(length, 1024);
        if (buffer.Length > 4 * least)
        {
            var held = new T[2 * least];
            buffer.AsSpan(0, length).CopyTo(held);
            buffer = held;
        }
    }

    /// <summary>A run of places that are not held; those after it are held moved down by its length.</summary>
    private readonly record struct Hole(int Start, int Length)
    {
        public int Held(int place) => place < Start ? place : place >= Start + Length ? place - Length : Start;
    }

    private static void Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            var grown = new T[Math.Max(length, buffer.Length * 2)];
            buffer.AsSpan().CopyTo(grown);
            buffer = grown;
        }
    }
}

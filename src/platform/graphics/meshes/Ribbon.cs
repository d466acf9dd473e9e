namespace Lumwick.Platform;

/// <summary>
/// Turns a path of points into a flat band that faces a camera, with round corners and caps. A band of n points has 2n vertices;
/// with k corner vertices each inner point adds k + 3 more (its centre and an arc), and with c cap vertices each end
/// adds c + 3. It keeps its buffers.
/// </summary>
internal sealed class Ribbon
{
    private Vector3[] _points = [];
    private float[] _shares = [];
    private ColoredVertex[] _vertices = [];
    private int[] _indices = [];
    private int _vertexCount;
    private int _indexCount;

    private int PointCount { get; set; }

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

    /// <summary>Builds the band into a mesh, with the vertices moved by a matrix at the end.</summary>
    public void Build(
        ReadOnlySpan<Vector3> points, in View view, StrokeRenderer style, Mesh mesh, in Matrix4x4 toMesh, bool transform)
    {
        (_vertexCount, _indexCount) = (0, 0);
        var count = points.Length;
        if (count >= 2)
        {
            Measure(points);
            Reserve(count, style);
            AddBand(view, style);
            AddCorners(view, style);
            AddCaps(view, style);
            FaceTheCamera(view);
        }

        if (transform)
        {
            for (var i = 0; i < _vertexCount; i++)
            {
                _vertices[i].Position = toMesh.MultiplyPoint3x4(_vertices[i].Position);
            }
        }

        mesh.SetVertexData<ColoredVertex>(ColoredVertex.Layout, _vertices.AsSpan(0, _vertexCount));
        mesh.SetTriangles(_indices.AsSpan(0, _indexCount));
    }

    /// <summary>The box around the points, grown by the widest half width.</summary>
    public static Bounds Measure(ReadOnlySpan<Vector3> points, float maxWidth)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        var bounds = new Bounds(points[0], Vector3.Zero);
        foreach (var point in points)
        {
            bounds.Encapsulate(point);
        }

        bounds.Expand(maxWidth);
        return bounds;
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

    /// <summary>Keeps the points and how far along the path each one is, from 0 to 1.</summary>
    private void Measure(ReadOnlySpan<Vector3> points)
    {
        PointCount = points.Length;
        Grow(ref _points, points.Length);
        Grow(ref _shares, points.Length);
        points.CopyTo(_points);
        var length = 0f;
        _shares[0] = 0;
        for (var i = 1; i < points.Length; i++)
        {
            length += Vector3.Distance(points[i - 1], points[i]);
            _shares[i] = length;
        }

        for (var i = 1; i < points.Length; i++)
        {
            _shares[i] = length > 0 ? _shares[i] / length : i / (points.Length - 1f);
        }
    }

    private void Reserve(int count, StrokeRenderer style)
    {
        var corners = style.CornerVertices > 0 ? (count - 2) * (style.CornerVertices + 3) : 0;
        var caps = style.CapVertices > 0 ? 2 * (style.CapVertices + 3) : 0;
        Grow(ref _vertices, 2 * count + corners + caps);
        var fans = (style.CornerVertices > 0 ? (count - 2) * (style.CornerVertices + 1) : 0)
            + (style.CapVertices > 0 ? 2 * (style.CapVertices + 1) : 0);
        Grow(ref _indices, 3 * (2 * (count - 1) + fans));
    }

    private void AddBand(in View view, StrokeRenderer style)
    {
        var count = PointCount;
        var direction = Vector3.Right;
        for (var i = 0; i < count; i++)
        {
            var point = _points[i];
            direction = Direction(_points[Math.Max(i - 1, 0)], _points[Math.Min(i + 1, count - 1)], direction);
            var side = Side(direction, view.DirectionTo(point), style.WidthAt(_shares[i]) / 2);
            var color = (Color32)style.ColorAt(_shares[i]);
            AddVertex(point + side, color, new Vector2(_shares[i], 1));
            AddVertex(point - side, color, new Vector2(_shares[i], 0));
            if (i > 0)
            {
                var (left, right) = (2 * i - 2, 2 * i - 1);
                AddTriangle(left, left + 2, left + 3);
                AddTriangle(left, left + 3, right);
            }
        }
    }

    private void AddCorners(in View view, StrokeRenderer style)
    {
        if (style.CornerVertices <= 0)
        {
            return;
        }

        for (var i = 1; i < PointCount - 1; i++)
        {
            var point = _points[i];
            var toView = view.DirectionTo(point);
            var halfWidth = style.WidthAt(_shares[i]) / 2;
            var incoming = Direction(_points[i - 1], point, Vector3.Right);
            var outgoing = Direction(point, _points[i + 1], incoming);
            var (from, to) = (Side(incoming, toView, halfWidth), Side(outgoing, toView, halfWidth));

            // The gap opens on the side that turns away from the way ahead.
            if (Vector3.Dot(from, outgoing) > 0)
            {
                (from, to) = (-from, -to);
            }

            AddFan(point, from, to, style.CornerVertices + 1, style.ColorAt(_shares[i]), _shares[i]);
        }
    }

    private void AddCaps(in View view, StrokeRenderer style)
    {
        if (style.CapVertices <= 0)
        {
            return;
        }

        var last = PointCount - 1;
        foreach (var (end, inward) in (ReadOnlySpan<(int, int)>)[(0, 1), (last, last - 1)])
        {
            var point = _points[end];
            var outward = Direction(_points[inward], point, Vector3.Right);
            var halfWidth = style.WidthAt(_shares[end]) / 2;
            var side = Side(outward, view.DirectionTo(point), halfWidth);
            var color = style.ColorAt(_shares[end]);

            // Half a circle from one edge around the tip to the other, in two quarter turns.
            var center = _vertexCount;
            AddVertex(point, color, new Vector2(_shares[end], 0.5f));
            var steps = style.CapVertices + 1;
            for (var step = 0; step <= steps; step++)
            {
                var (sin, cos) = MathF.SinCos(MathF.PI * step / steps);
                AddVertex(point + side * cos + outward * (halfWidth * sin), color, new Vector2(_shares[end], (cos + 1) / 2));
                if (step > 0)
                {
                    AddTriangle(center, _vertexCount - 2, _vertexCount - 1);
                }
            }
        }
    }

    /// <summary>Adds a centre and an arc of points from one offset to another, joined as a fan.</summary>
    private void AddFan(Vector3 center, Vector3 from, Vector3 to, int steps, Color color, float share)
    {
        var first = _vertexCount;
        AddVertex(center, color, new Vector2(share, 0.5f));
        var radius = from.Magnitude;

        // On a straight run the arc has no angle, so every point of it is the first: the same numbers, worked out once.
        var straight = from.x.Equals(to.x) && from.y.Equals(to.y) && from.z.Equals(to.z);
        var arc = Arc(from, to, 0, radius);
        for (var step = 0; step <= steps; step++)
        {
            var offset = straight || step == 0 ? arc : Arc(from, to, step / (float)steps, radius);
            AddVertex(center + offset, color, new Vector2(share, 1));
            if (step > 0)
            {
                AddTriangle(first, _vertexCount - 2, _vertexCount - 1);
            }
        }
    }

    private static Vector3 Arc(Vector3 from, Vector3 to, float share, float radius) =>
        Vector3.Slerp(from, to, share) is var offset && offset.Magnitude > 1e-6f ? offset.Normalized * radius : offset;

    /// <summary>Winds every triangle so that its front is towards the camera, as front faces run clockwise.</summary>
    private void FaceTheCamera(in View view)
    {
        for (var i = 0; i < _indexCount; i += 3)
        {
            var a = _vertices[_indices[i]].Position;
            var (b, c) = (_vertices[_indices[i + 1]].Position, _vertices[_indices[i + 2]].Position);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), view.DirectionTo(a)) > 0)
            {
                (_indices[i + 1], _indices[i + 2]) = (_indices[i + 2], _indices[i + 1]);
            }
        }
    }

    private void AddVertex(Vector3 position, Color32 color, Vector2 uv) =>
        _vertices[_vertexCount++] = new ColoredVertex(position, color, uv);

    private void AddTriangle(int a, int b, int c)
    {
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    private static void Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
        {
            buffer = new T[Math.Max(length, buffer.Length * 2)];
        }
    }
}

namespace Tarnel.Peel.Internal;

/// <summary>A triangle of the peel module, with its midpoint subdivision and its test against a sphere.</summary>
internal struct Triangle(Vector3 point0, Vector3 point1, Vector3 point2)
{
    public Vector3 Point0 = point0;
    public Vector3 Point1 = point1;
    public Vector3 Point2 = point2;

    public readonly Segment Line0 => new(Point0, Point1);

    public readonly Segment Line1 => new(Point1, Point2);

    public readonly Segment Line2 => new(Point2, Point0);

    public readonly Plane GetPlane()
    {
        var normal = Segment.Unit(Vector3.Cross(Point1 - Point0, Point2 - Point0));
        return new Plane(normal, -Vector3.Dot(normal, Point0));
    }

    /// <summary>For a point in the triangle's plane: whether it lies strictly inside; edges and corners do not count.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var (a, b, c) = (Point0 - point, Point1 - point, Point2 - point);
        var (ab, bc, ca) = (Vector3.Cross(a, b), Vector3.Cross(b, c), Vector3.Cross(c, a));
        return Vector3.Dot(ab, bc) > 0 && Vector3.Dot(bc, ca) > 0 && Vector3.Dot(ab, ca) > 0;
    }

    /// <summary>The three corner triangles and the middle one, by the edges' midpoints.</summary>
    public readonly void SubDivision(out Triangle triangle0, out Triangle triangle1, out Triangle triangle2,
        out Triangle newTriangle)
    {
        var (m01, m12, m02) = ((Point0 + Point1) / 2, (Point1 + Point2) / 2, (Point0 + Point2) / 2);
        triangle0 = new(Point0, m01, m02);
        triangle1 = new(Point1, m12, m01);
        triangle2 = new(Point2, m02, m12);
        newTriangle = new(m01, m12, m02);
    }

    public readonly CrossSphereInfo CrossSphere(Vector3 center, float radius)
    {
        var info = new CrossSphereInfo
        {
            ValidCrossCount0 = Line0.GetSegmentCrossSphere(center, radius, out var c0, out var c1),
            ValidCrossCount1 = Line1.GetSegmentCrossSphere(center, radius, out var c2, out var c3),
            ValidCrossCount2 = Line2.GetSegmentCrossSphere(center, radius, out var c4, out var c5),
        };
        (info.CrossPoint0, info.CrossPoint1, info.CrossPoint2, info.CrossPoint3, info.CrossPoint4, info.CrossPoint5) =
            (c0, c1, c2, c3, c4, c5);
        var squaredRadius = radius * radius;
        info.ContainPoint0 = (Point0 - center).SqrMagnitude < squaredRadius;
        info.ContainPoint1 = (Point1 - center).SqrMagnitude < squaredRadius;
        info.ContainPoint2 = (Point2 - center).SqrMagnitude < squaredRadius;
        var plane = GetPlane();
        info.Point = center - plane.Normal * (Vector3.Dot(plane.Normal, center) + plane.Distance);
        info.IsIncludePoint = (center - info.Point).SqrMagnitude < squaredRadius && Contains(info.Point);
        return info;
    }

    /// <summary>
    /// What a sphere does to a triangle: where it crosses the edges, which corners it holds, where its centre projects.
    /// </summary>
    public struct CrossSphereInfo
    {
        public Vector3 CrossPoint0;
        public Vector3 CrossPoint1;
        public Vector3 CrossPoint2;
        public Vector3 CrossPoint3;
        public Vector3 CrossPoint4;
        public Vector3 CrossPoint5;
        public int ValidCrossCount0;
        public int ValidCrossCount1;
        public int ValidCrossCount2;

        /// <summary>The sphere's centre projected onto the triangle's plane.</summary>
        public Vector3 Point;
        public bool IsIncludePoint;
        public bool ContainPoint0;
        public bool ContainPoint1;
        public bool ContainPoint2;

        public readonly bool IsCross =>
            IsIncludePoint || ValidCrossCount0 > 0 || ValidCrossCount1 > 0 || ValidCrossCount2 > 0 || IsAnyContain;

        public readonly bool IsAnyContain => ContainPoint0 || ContainPoint1 || ContainPoint2;

        public readonly bool IsAllContain => ContainPoint0 && ContainPoint1 && ContainPoint2;
    }
}

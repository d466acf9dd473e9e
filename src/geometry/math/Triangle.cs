namespace Tarnel.Math;

/// <summary>
/// A triangle in space with corners A, B, C (indices 0, 1, 2) and barycentric coordinates u (of B) and v (of C).
/// </summary>
public struct Triangle(Vector3 point0, Vector3 point1, Vector3 point2)
{
    // Some units in the last place of a float, relative to the coordinates that a hit point is made from.
    private const float HitRounding = 64 * 1.1920929e-7f;

    /// <summary>
    /// The least height of a triangle over its longest edge, as a share of that edge, for which it spans a plane: below some
    /// units in the last place, the cross product of its edges is mostly rounding. A share, so that a mesh modelled in metres
    /// or in millimetres is judged alike, and of the longest edge, so that the order of the corners does not matter.
    /// </summary>
    private const float MinHeightShare = HitRounding;

    public Vector3 A = point0;
    public Vector3 B = point1;
    public Vector3 C = point2;

    public readonly Vector3 this[int index] => index switch
    {
        0 => A,
        1 => B,
        2 => C,
        _ => throw new IndexOutOfRangeException(),
    };

    public readonly Segment AB => new(A, B);

    public readonly Segment BC => new(B, C);

    public readonly Segment CA => new(C, A);

    /// <summary>(B − A) × (C − A), not normalised.</summary>
    public readonly Vector3 Normal => Vector3.Cross(B - A, C - A);

    public readonly float Area => Normal.Magnitude / 2;

    public readonly Vector3 BaryCenter => (A + B + C) / 3;

    public readonly Bounds Box => Bounds.FromMinMax(Vector3.Min(Vector3.Min(A, B), C), Vector3.Max(Vector3.Max(A, B), C));

    /// <summary>The normal of unit length, at any size of triangle; zero for corners in a line.</summary>
    private readonly Vector3 UnitNormal => Normal is var normal && normal.Magnitude is var length and > 0 ? normal / length
        : Vector3.Zero;

    public static Triangle operator *(Triangle triangle, float value) =>
        new(triangle.A * value, triangle.B * value, triangle.C * value);

    /// <summary>
    /// One of the two other corners of <paramref name="indexSelf"/>, in cyclic order: 0 gives 1 and 2, 1 gives 2 and 0.
    /// </summary>
    public static int GetOppositePointIndex(int indexSelf, int indexOpp) => (indexSelf + 1 + indexOpp) % 3;

    public static Vector3 Lerp(Vector3 d0, Vector3 d1, Vector3 d2, Vector2 barycentric) =>
        d0 * (1 - barycentric.x - barycentric.y) + d1 * barycentric.x + d2 * barycentric.y;

    public static Vector2 Lerp(Vector2 d0, Vector2 d1, Vector2 d2, Vector2 barycentric) =>
        d0 * (1 - barycentric.x - barycentric.y) + d1 * barycentric.x + d2 * barycentric.y;

    public readonly Plane GetPlane()
    {
        var normal = UnitNormal;
        return new Plane(normal, -Vector3.Dot(normal, A));
    }

    public readonly bool Raycast(Ray ray, out float enter) => Raycast(ray, out enter, out _);

    /// <summary>
    /// Whether the ray meets the triangle in front of its origin; the local position is (u, v) of the plane's hit.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter, out Vector2 localPosition)
    {
        localPosition = Vector2.Zero;
        var normal = UnitNormal;
        var facing = Vector3.Dot(normal, ray.Direction);
        if (Scalar.Approximately(facing, 0))
        {
            enter = 0;
            return false;
        }

        enter = (Vector3.Dot(normal, A) - Vector3.Dot(normal, ray.Origin)) / facing;
        if (!(enter > 0))
            return false;

        var hit = ray.Origin + ray.Direction * enter;
        localPosition = ToLocal(hit);
        return Inside(localPosition) || NearlyInside(localPosition, hit, ray.Origin);
    }

    /// <summary>
    /// Whether the hit lies past the triangle's edges by no more than its rounding: a ray aimed at an edge or a corner that
    /// neighbouring triangles share would otherwise fall just outside all of them and pass through a closed mesh. The
    /// rounding is a few units in the last place of the largest coordinate the hit was made from, always less than the
    /// widening of the boxes that a mesh's hierarchy opens, so the hierarchy finds whatever this lets in.
    /// </summary>
    private readonly bool NearlyInside(Vector2 local, Vector3 hit, Vector3 origin)
    {
        var (e1, e2) = (B - A, C - A);
        var area = Vector3.Cross(e1, e2).Magnitude;
        if (!(area > 0))
            return false;

        // A coordinate of (u, v, 1 − u − v) is the height above the opposite edge over the corner's own height, which is
        // twice the area over that edge's length.
        // Moved out by a distance, two edges that meet at a sharp corner meet again farther out, by that distance over the
        // sine of half the angle; the least sine of the triangle's angles shrinks the distance so that no point goes
        // farther than the rounding from the triangle.
        var (ab, ac, bc) = (e1.Magnitude, e2.Magnitude, (C - B).Magnitude);
        var (longest, shortest) = (MathF.Max(ab, MathF.Max(ac, bc)), MathF.Min(ab, MathF.Min(ac, bc)));
        var leastSine = area / (longest * (ab + ac + bc - longest - shortest));
        var distance = HitRounding * MathF.Max(MaxAbs(hit), MathF.Max(MaxAbs(origin), MaxAbs(A))) * MathF.Min(1, leastSine / 2);
        var reach = distance / area;
        return local.x >= -reach * ac && local.y >= -reach * ab && 1 - local.x - local.y >= -reach * bc;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));

    /// <summary>(u, v) of the point's projection on the plane; (−1, −1) for a degenerate triangle.</summary>
    /// <remarks>
    /// Each weight is the area that the point spans with the opposite edge over the whole, both along the normal: of a thin
    /// triangle, the dot products of its edges agree in nearly all their bits, and a formula of their differences would lose
    /// them.
    /// </remarks>
    public readonly Vector2 ToLocal(Vector3 p)
    {
        var (e1, e2, w) = (B - A, C - A, p - A);
        var normal = Vector3.Cross(e1, e2);
        if (!Spans(A, B, C, normal))
            return new Vector2(-1, -1);

        var determinant = normal.SqrMagnitude;
        return new Vector2(
            Vector3.Dot(Vector3.Cross(w, e2), normal) / determinant, Vector3.Dot(Vector3.Cross(e1, w), normal) / determinant);
    }

    /// <summary>(u, v, height above the plane); (−1, −1, 0) for a degenerate triangle.</summary>
    public readonly Vector3 ToLocalPlus(Vector3 p)
    {
        if (IsDegenerate)
            return new Vector3(-1, -1, 0);

        var local = ToLocal(p);
        return new Vector3(local.x, local.y, Vector3.Dot(p - A, UnitNormal));
    }

    public readonly Vector3 ToParent(Vector2 uv) => A * (1 - uv.x - uv.y) + B * uv.x + C * uv.y;

    public readonly Vector3 ToParent(Vector3 uvh) => ToParent(new Vector2(uvh.x, uvh.y)) + UnitNormal * uvh.z;

    /// <summary>The three corner triangles and the middle one of the split at the edge midpoints.</summary>
    public readonly void SubDivision(out Triangle t0, out Triangle t1, out Triangle t2, out Triangle newTriangle)
    {
        var (ab, bc, ca) = ((A + B) / 2, (B + C) / 2, (C + A) / 2);
        t0 = new Triangle(A, ab, ca);
        t1 = new Triangle(B, bc, ab);
        t2 = new Triangle(C, ca, bc);
        newTriangle = new Triangle(ab, bc, ca);
    }

    public readonly bool Contain(Vector3 p) => Inside(ToLocal(p));

    public readonly Vector3 GetClosestPoint(Vector3 p)
    {
        var normal = UnitNormal;
        var onPlane = p - normal * Vector3.Dot(p - A, normal);
        if (Inside(ToLocal(onPlane)))
            return onPlane;

        var (ab, bc, ca) = (AB.GetPointOnSegment(p), BC.GetPointOnSegment(p), CA.GetPointOnSegment(p));
        var (toAB, toBC, toCA) = ((ab - p).SqrMagnitude, (bc - p).SqrMagnitude, (ca - p).SqrMagnitude);
        return toAB < toBC && toAB < toCA ? ab : toBC < toCA ? bc : ca;
    }

    public readonly float GetDistance(Vector3 p) => (p - GetClosestPoint(p)).Magnitude;

    private readonly bool IsDegenerate => !Spans(A, B, C);

    /// <summary>
    /// Whether three corners span a plane: whether the triangle's height over its longest edge is more than rounding, in any
    /// order of the corners. One rule for every test of this triangle.
    /// </summary>
    private static bool Spans(Vector3 a, Vector3 b, Vector3 c) => Spans(a, b, c, Vector3.Cross(b - a, c - a));

    /// <summary>The same, with the cross product of the edges from the first corner, twice the area along the normal.</summary>
    private static bool Spans(Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        var longestSquared = MathF.Max((b - a).SqrMagnitude, MathF.Max((c - a).SqrMagnitude, (c - b).SqrMagnitude));
        return normal.Magnitude > MinHeightShare * longestSquared;
    }

    internal static bool Inside(Vector2 local) => local.x >= 0 && local.y >= 0 && local.x + local.y <= 1;
}

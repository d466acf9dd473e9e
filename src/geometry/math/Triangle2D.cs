namespace Tarnel.Math;

/// <summary>A triangle in the plane with corners A, B, C, with the area constraint of 2D bodies.</summary>
public struct Triangle2D(Vector2 a, Vector2 b, Vector2 c)
{
    private const float Tolerance = 1e-6f;

    public Vector2 A = a;
    public Vector2 B = b;
    public Vector2 C = c;

    public readonly Vector2 this[int index] => index switch
    {
        0 => A,
        1 => B,
        2 => C,
        _ => throw new IndexOutOfRangeException(),
    };

    public readonly Segment2D AB => new(A, B);

    public readonly Segment2D BC => new(B, C);

    public readonly Segment2D CA => new(C, A);

    public readonly Vector2 BaryCenter => (A + B + C) / 3;

    /// <summary>The circle through the three corners, as (centre x, centre y, radius); zero for corners in a line.</summary>
    public readonly Vector3 Circumcircle
    {
        get
        {
            var d = 2 * (A.x * (B.y - C.y) + B.x * (C.y - A.y) + C.x * (A.y - B.y));
            if (d == 0)
                return Vector3.Zero;

            var (a2, b2, c2) = (A.SqrMagnitude, B.SqrMagnitude, C.SqrMagnitude);
            var center = new Vector2(
                (a2 * (B.y - C.y) + b2 * (C.y - A.y) + c2 * (A.y - B.y)) / d,
                (a2 * (C.x - B.x) + b2 * (A.x - C.x) + c2 * (B.x - A.x)) / d);
            return new Vector3(center.x, center.y, (A - center).Magnitude);
        }
    }

    /// <summary>(0, 0, twice the signed area).</summary>
    public readonly Vector3 Normal => new(0, 0, SignedDouble);

    public readonly float Area => MathF.Abs(SignedDouble) / 2;

    /// <summary>True when the corners run clockwise.</summary>
    public readonly bool Facing => SignedDouble < 0;

    private readonly float SignedDouble => Segment2D.Cross(B - A, C - A);

    public readonly void SubDivision(out Triangle2D t0, out Triangle2D t1, out Triangle2D t2, out Triangle2D newTriangle)
    {
        var (ab, bc, ca) = ((A + B) / 2, (B + C) / 2, (C + A) / 2);
        t0 = new Triangle2D(A, ab, ca);
        t1 = new Triangle2D(B, bc, ab);
        t2 = new Triangle2D(C, ca, bc);
        newTriangle = new Triangle2D(ab, bc, ca);
    }

    /// <summary>The weights (u of B, v of C) of the point; zero for corners in a line.</summary>
    public readonly Vector2 ToLocal(Vector2 p)
    {
        var s = SignedDouble;
        if (s == 0)
            return Vector2.Zero;

        return new Vector2(Segment2D.Cross(A - C, p - C) / s, Segment2D.Cross(B - A, p - A) / s);
    }

    public readonly Vector2 ToParent(Vector2 uv) => A * (1 - uv.x - uv.y) + B * uv.x + C * uv.y;

    /// <summary>Moves the corners, by their inverse-mass weights, towards the area, softened by the compliance alpha.</summary>
    public void ToArea(float area, float weightA, float weightB, float weightC, float alpha, float deltaTime) =>
        ToArea(area, weightA, weightB, weightC, alpha, deltaTime, target: null);

    /// <summary>The same, with every corner moving only along its line towards <paramref name="target"/>.</summary>
    public void ToArea(float area, float weightA, float weightB, float weightC, float alpha, float deltaTime, Vector2 target) =>
        ToArea(area, weightA, weightB, weightC, alpha, deltaTime, (Vector2?)target);

    /// <summary>Whether the point lies in the triangle, edges included; corners in a line hold nothing.</summary>
    public readonly bool Contain(Vector2 p) => SignedDouble != 0 && Triangle.Inside(ToLocal(p));

    public readonly Vector2 GetClosestPoint(Vector2 p)
    {
        if (Contain(p))
            return p;

        var (ab, bc, ca) = (AB.GetPointOnSegment(p), BC.GetPointOnSegment(p), CA.GetPointOnSegment(p));
        var (toAB, toBC, toCA) = ((ab - p).SqrMagnitude, (bc - p).SqrMagnitude, (ca - p).SqrMagnitude);
        return toAB < toBC && toAB < toCA ? ab : toBC < toCA ? bc : ca;
    }

    public readonly float GetDistance(Vector2 p) => (p - GetClosestPoint(p)).Magnitude;

    public readonly float GetSqrDistance(Vector2 p) => (p - GetClosestPoint(p)).SqrMagnitude;

    private void ToArea(float area, float weightA, float weightB, float weightC, float alpha, float deltaTime, Vector2? target)
    {
        if (weightA + weightB + weightC < Tolerance)
            return;

        var s = SignedDouble;
        var change = area - MathF.Abs(s) / 2;
        if (MathF.Abs(change) < Tolerance)
            return;

        var half = (MathF.Abs(s) <= Scalar.MinLength ? 0 : MathF.Sign(s)) / 2f;
        var gradientA = Along(target, A, new Vector2(B.y - C.y, C.x - B.x) * half);
        var gradientB = Along(target, B, new Vector2(C.y - A.y, A.x - C.x) * half);
        var gradientC = Along(target, C, new Vector2(A.y - B.y, B.x - A.x) * half);
        var denominator = alpha / (deltaTime * deltaTime) + weightA * gradientA.SqrMagnitude + weightB * gradientB.SqrMagnitude
            + weightC * gradientC.SqrMagnitude;
        // A degenerate triangle without compliance has nowhere to go.
        if (denominator == 0)
            return;

        var lambda = change / denominator;
        A += gradientA * (weightA * lambda);
        B += gradientB * (weightB * lambda);
        C += gradientC * (weightC * lambda);
    }

    private static Vector2 Along(Vector2? target, Vector2 corner, Vector2 gradient)
    {
        if (target is not { } towards)
            return gradient;

        var direction = (towards - corner).Normalized;
        return direction * Vector2.Dot(direction, gradient);
    }
}

namespace QTMX;

/// <summary>
/// A Bezier curve of any number of control points, evaluated once into a table of points and then read by interpolating in
/// it: exact at the table's points and straight between them.
/// </summary>
public sealed class BezierCurve
{
    public List<Vector3> points = [];
    public Dictionary<int, Vector3> cachedPoints = [];

    /// <summary>The number of segments of the table; 0 until one is made.</summary>
    public int precision;

    public BezierCurve() => Reset();

    public void Reset()
    {
        points = [];
        cachedPoints = [];
        precision = 0;
    }

    public void AddPoint(Vector3 point) => points.Add(point);

    public int GetPointCount() => points.Count;

    /// <summary>Fills the table with <paramref name="segmentCount"/> + 1 points, at least two.</summary>
    public void GenerateCache(int segmentCount)
    {
        precision = segmentCount < 2 ? 1 : segmentCount;
        for (var i = 0; i <= precision; i++)
            InternalEvaluate(i);
    }

    /// <summary>The point at a fraction, or null (logged) outside 0..1.</summary>
    public Vector3? Evaluate(float t)
    {
        if (!IsFraction(t))
        {
            EngineLog.Error("t must be [0, 1]");
            return null;
        }

        var s = precision * t;
        var k = (int)MathF.Floor(s);
        var p = Cached(k);
        if (s == k)
            return p;

        var k2 = (int)MathF.Ceiling(s);
        var q = Cached(k2);
        return p * (k2 - s) / (k2 - k) + q * (s - k) / (k2 - k);
    }

    /// <summary>
    /// The binomial coefficient. Multiplying and dividing in turn keeps each step a coefficient itself, so it is exact
    /// whenever the result fits.
    /// </summary>
    public static long GetCombination(int m, int n)
    {
        if (m < n)
            return 0;

        Int128 result = 1;
        for (var i = 0; i < n; i++)
            result = result * (m - i) / (i + 1);

        return checked((long)result);
    }

    private Vector3 Cached(int index) => cachedPoints.TryGetValue(index, out var point)
        ? point
        : throw new KeyNotFoundException($"The curve has no cached point {index}; make the cache first.");

    private Vector3? InternalEvaluate(int index)
    {
        var t = index / (float)precision;
        if (!IsFraction(t))
        {
            EngineLog.Error("t must be [0, 1]");
            return null;
        }

        if (points.Count < 2)
        {
            EngineLog.Error("needs at least 2 points");
            return null;
        }

        var n = points.Count;
        var point = n - 1 <= LargestExactDegree ? Bernstein(t) : DeCasteljau(t);
        cachedPoints.Add(index, point);
        return point;
    }

    /// <summary>The highest degree whose binomial coefficients all fit in a 64-bit integer.</summary>
    private const int LargestExactDegree = 66;

    /// <summary>False for NaN too, which no comparison would catch.</summary>
    private static bool IsFraction(float t) => t is >= 0 and <= 1;

    private Vector3 Bernstein(float t)
    {
        var n = points.Count;
        var point = Vector3.Zero;
        for (var k = 0; k < n; k++)
            point += GetCombination(n - 1, k) * MathF.Pow(1 - t, n - 1 - k) * MathF.Pow(t, k) * points[k];

        return point;
    }

    /// <summary>
    /// Repeated interpolation between neighbouring points: the same curve, for degrees whose coefficients no integer
    /// holds, and with no term that overflows.
    /// </summary>
    private Vector3 DeCasteljau(float t)
    {
        var n = points.Count;
        var x = new double[n];
        var y = new double[n];
        var z = new double[n];
        for (var i = 0; i < n; i++)
            (x[i], y[i], z[i]) = (points[i].x, points[i].y, points[i].z);

        for (var level = n - 1; level > 0; level--)
        {
            for (var i = 0; i < level; i++)
            {
                x[i] += (x[i + 1] - x[i]) * t;
                y[i] += (y[i + 1] - y[i]) * t;
                z[i] += (z[i + 1] - z[i]) * t;
            }
        }

        return new Vector3((float)x[0], (float)y[0], (float)z[0]);
    }
}

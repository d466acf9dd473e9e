namespace Lumwick.Orvu.MathLib;

// Evaluation at a fraction of the curve's length: positions, moving frames, uniform speed and raw segments.
public sealed partial class BezierCurve
{
    /// <summary>An absolute length by which a fraction may pass the end of a segment and still lie in it.</summary>
    private const float SegmentTolerance = 0.005f;
    private const float MinDirectionLength = 0.00001f;

    /// <summary>
    /// The world position at a fraction of the curve's length; the component's position when there is no curve.
    /// </summary>
    public Vector3 GetVector(float t) =>
        Locate(ref t, out var segment, out var local) ? PointOf(segment, local) : Transform.position;

    /// <summary>The position with the curve's direction and its normal, turned by the twist of the nodes.</summary>
    public Vector3 GetVector(float t, out Vector3 normal, out Vector3 forward)
    {
        (normal, forward) = (Transform.Up, Transform.Forward);
        if (!Locate(ref t, out var segment, out var local))
        {
            return Transform.position;
        }

        var (n0, n1) = (nodes[segment], nodes[(segment + 1) % nodes.Count]);
        var d = n1.angle - n0.angle;
        d = Math.Clamp(d - 360 * MathF.Floor(d / 360), 0, 360);
        d = d > 180 ? d - 360 : d;
        var twist = NormalizeAngle(globalAngle + n0.angle + d * Math.Clamp(local, 0, 1));

        var position = PointOf(segment, local, out var count);
        if (count == 2)
        {
            (cacheVectors[2], cacheVectors[3]) = (cacheVectors[1], cacheVectors[1]);
        }
        else if (count == 3)
        {
            cacheVectors[3] = cacheVectors[2];
        }

        var direction = BezierUtil.EvaluateCubicCurveDerivative(cacheVectors[0], cacheVectors[1], cacheVectors[2],
            cacheVectors[3], local);
        direction = direction.Magnitude > MinDirectionLength ? direction / direction.Magnitude : Vector3.Zero;
        var matrix = GetCurveMatrix();
        forward = matrix.MultiplyVector(direction);
        normal = matrix.MultiplyVector(Quaternion.AngleAxis(twist, direction) * Vector3.Up);
        return position;
    }

    /// <summary>The position, with the rotation that looks along the curve with its normal as up.</summary>
    public Vector3 GetVector(float t, out Quaternion rotation)
    {
        var position = GetVector(t, out var normal, out var forward);
        rotation = Quaternion.LookRotation(forward, normal);
        return position;
    }

    /// <summary>
    /// The position at a fraction, corrected by the uniform-speed table so that equal steps cover equal lengths.
    /// </summary>
    public Vector3 GetVectorLinearMode(float t) => GetVectorLinearModeAt(ref t) ? GetVector(t) : Transform.position;

    public Vector3 GetVectorLinearMode(float t, out Vector3 normal, out Vector3 forward)
    {
        if (GetVectorLinearModeAt(ref t))
        {
            return GetVector(t, out normal, out forward);
        }

        (normal, forward) = (Transform.Up, Transform.Forward);
        return Transform.position;
    }

    public Vector3 GetVectorLinearMode(float t, out Quaternion rotation)
    {
        var position = GetVectorLinearMode(t, out var normal, out var forward);
        rotation = Quaternion.LookRotation(forward, normal);
        return position;
    }

    /// <summary>The segment that holds the fraction, or -1.</summary>
    public int GetSegmentIndex(float t) => Locate(ref t, out var segment, out _) ? segment : -1;

    /// <summary>
    /// A new array of the four local control points of a segment, padded; the last node's segment leads to node 0.
    /// </summary>
    public Vector3[] GetPointsInSegment(int index)
    {
        index = Math.Clamp(index, 0, nodes.Count - 1);
        var points = new Vector3[4];
        var count = GetVectorsBetweenNodes(points, nodes[index], nodes[(index + 1) % nodes.Count]);
        for (var i = count; i < 4; i++)
        {
            points[i] = points[count - 1];
        }

        return points;
    }

    /// <summary>
    /// Wraps a closed loop's fraction into [0, 1] (1 stays 1, a value that is not finite counts as 0) and clamps an open one.
    /// </summary>
    private float Wrap(float t)
    {
        if (!isClosedLoop)
        {
            return Math.Clamp(t, 0, 1);
        }

        if (!float.IsFinite(t))
        {
            return 0;
        }

        return t > 1 ? t - MathF.Ceiling(t) + 1 : t < 0 ? t - MathF.Floor(t) : t;
    }

    /// <summary>
    /// Finds the segment that holds a fraction of the length and the fraction within it; false when there is no curve.
    /// </summary>
    private bool Locate(ref float t, out int segment, out float local)
    {
        (segment, local) = (-1, 0);
        var length = nodes.Count < 2 ? 0 : CurveLength;
        if (length == 0)
        {
            return false;
        }

        t = Wrap(t);
        var lengths = cachedLengths!;
        var (target, start) = (t * length, 0f);
        for (var k = 0; k < lengths.Length - 1; k++)
        {
            var end = start + lengths[k];
            if (target <= end + SegmentTolerance)
            {
                (segment, local) = (k, (target - start) / lengths[k]);
                return true;
            }

            start = end;
        }

        return false;
    }

    private Vector3 PointOf(int segment, float local) => PointOf(segment, local, out _);

    private Vector3 PointOf(int segment, float local, out int count)
    {
        count = GetVectorsBetweenNodes(cacheVectors, nodes[segment], nodes[(segment + 1) % nodes.Count]);
        return GetCurveMatrix().MultiplyPoint3x4(GetCurvedVector(cacheVectors, count, local));
    }

    /// <summary>
    /// Maps a fraction through the uniform-speed table; false when there is no curve. An open curve's fraction beyond its ends
    /// is answered at the end.
    /// </summary>
    private bool GetVectorLinearModeAt(ref float t)
    {
        if (linearMappedPoints is null)
        {
            UpdateLinearData();
        }

        if (nodes.Count < 2 || CurveLength == 0)
        {
            return false;
        }

        if (!isClosedLoop && t is < 0 or > 1)
        {
            t = t < 0 ? 0 : 1;
            return true;
        }

        t = Wrap(t);
        if (t is 0 or 1)
        {
            return true;
        }

        var table = linearMappedPoints!;
        for (var k = 0; k < table.Length - 1; k++)
        {
            if (table[k].time <= t && t < table[k + 1].time)
            {
                t = table[k].mappedTime;
                break;
            }
        }

        return true;
    }
}

namespace Lumwick.Orvu.MathLib;

/// <summary>General Bezier helpers: points by de Casteljau, the direction of a cubic, sampled curves.</summary>
public static class BezierUtil
{
    /// <summary>
    /// The point at t of the Bezier curve of the first <paramref name="length"/> control points; <paramref name="tempPoints"/>
    /// needs length − 1 entries.
    /// </summary>
    public static Vector3 GetPoint(float t, Vector3[] points, Vector3[] tempPoints, int length)
    {
        if (points.Length == 0 || length < 1)
        {
            return Vector3.Zero;
        }

        if (length == 1)
        {
            return points[0];
        }

        for (var k = 0; k < length - 1; k++)
        {
            tempPoints[k] = (1 - t) * points[k] + t * points[k + 1];
        }

        for (var pass = 2; pass < length; pass++)
        {
            for (var k = 0; k < length - pass; k++)
            {
                tempPoints[k] = (1 - t) * tempPoints[k] + t * tempPoints[k + 1];
            }
        }

        return tempPoints[0];
    }

    public static Vector3 GetPoint(float t, Vector3[] points, Vector3[] tempPoints) =>
        GetPoint(t, points, tempPoints, points.Length);

    /// <summary>A third of the derivative of the cubic through a1, c1, c2, a2: only its direction is meant.</summary>
    public static Vector3 EvaluateCubicCurveDerivative(Vector3 a1, Vector3 c1, Vector3 c2, Vector3 a2, float t)
    {
        var u = 1 - t;
        return (c1 - a1) * (u * u) + 2 * (c2 - c1) * (u * t) + (a2 - c2) * (t * t);
    }

    /// <summary>The same for the first four points; fewer fail.</summary>
    public static Vector3 EvaluateCubicCurveDerivative(Vector3[] points, float t)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, 4, nameof(points));
        return EvaluateCubicCurveDerivative(points[0], points[1], points[2], points[3], t);
    }

    /// <summary>Samples the curve of the input points at m even steps from 0, m being the number of outputs.</summary>
    public static void DrawCurve(Vector3[] inPoints, Vector3[] outPoints, Vector3[] tempPoints)
    {
        var t = 0f;
        for (var i = 0; i < outPoints.Length; i++, t += 1f / outPoints.Length)
        {
            outPoints[i] = GetPoint(t, inPoints, tempPoints);
        }
    }

    /// <summary>Places the nodes along the curve of the input points at even steps from 0.</summary>
    public static void DrawCurve(Vector3[] inPoints, Transform[] outPoints, Vector3[] tempPoints)
    {
        var t = 0f;
        for (var i = 0; i < outPoints.Length; i++, t += 1f / outPoints.Length)
        {
            outPoints[i].position = GetPoint(t, inPoints, tempPoints);
        }
    }

    /// <summary>
    /// Turns each node in the screen plane to point along the line to the next one; the last gets the turn of the whole line
    /// and the given x and y angles.
    /// </summary>
    public static void CheckLineRotation(Transform[] points, Vector3 axis, float rotX, float rotY)
    {
        for (var i = 1; i < points.Length; i++)
        {
            var angle = VectorMath.GetVectorAngle(Vector3.Up, Flat(points[i].position - points[i - 1].position), axis);
            points[i - 1].rotation = Quaternion.Euler(0, 0, 180 - angle);
        }

        var whole = VectorMath.GetVectorAngle(Vector3.Up, Flat(points[^1].position - points[0].position), axis);
        points[^1].rotation = Quaternion.Euler(rotX, rotY, 180 - whole);

        static Vector3 Flat(Vector3 step) => new(step.x, step.y, 0);
    }
}

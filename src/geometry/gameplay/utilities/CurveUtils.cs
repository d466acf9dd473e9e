using Tarnel.Math;

namespace Lumwick.GamePlay;

/// <summary>Samples a tension-continuity-bias spline through control points.</summary>
public static class CurveUtils
{
    /// <summary>The cubic Hermite point between two points with their tangents, and its derivative, per component.</summary>
    public static void HermiteInterpolation(
        Vector3 pos0, Vector3 velocity0, Vector3 pos1, Vector3 velocity1, out Vector3 pos, out Vector3 velocity, float t)
    {
        var x = Algorithm.Interpolation.HermiteLerp(new Vector2(pos0.x, velocity0.x), new Vector2(pos1.x, velocity1.x), t);
        var y = Algorithm.Interpolation.HermiteLerp(new Vector2(pos0.y, velocity0.y), new Vector2(pos1.y, velocity1.y), t);
        var z = Algorithm.Interpolation.HermiteLerp(new Vector2(pos0.z, velocity0.z), new Vector2(pos1.z, velocity1.z), t);
        (pos, velocity) = (new Vector3(x.x, y.x, z.x), new Vector3(x.y, y.y, z.y));
    }

    /// <summary>
    /// The point at t in [0, 1] of the spline through <paramref name="length"/> points, with the given end tangents, and its
    /// derivative along its own segment. A t that is not a number counts as 1.
    /// </summary>
    public static unsafe void SampleCurve(
        float t, Vector3* list, int length, out Vector3 pos, out Vector3 velocity, Vector3 vs, Vector3 ve, float tension,
        float continuity, float bias)
    {
        (pos, velocity) = (Vector3.Zero, Vector3.Zero);
        if (length < 1)
        {
            return;
        }

        if (length == 1)
        {
            (pos, velocity) = (list[0], vs);
            return;
        }

        t = float.IsNaN(t) ? 1 : Math.Clamp(t, 0, 1);
        if (length == 2)
        {
            HermiteInterpolation(list[0], vs, list[1], ve, out pos, out velocity, t);
            return;
        }

        if (t == 1)
        {
            (pos, velocity) = (list[length - 1], ve);
            return;
        }

        var u = t * (length - 1);
        var i = (int)MathF.Floor(u);
        var f = u - i;
        var (a, b, c) = (1 - tension, 1 + bias, 1 - bias);
        var m0 = i == 0
            ? vs
            : 0.5f * (a * b * (1 - continuity) * (list[i] - list[i - 1]) + a * c * (1 + continuity) * (list[i + 1] - list[i]));
        var m1 = i == length - 2
            ? ve
            : 0.5f * (a * b * (1 + continuity) * (list[i + 1] - list[i])
                + a * c * (1 - continuity) * (list[i + 2] - list[i + 1]));
        HermiteInterpolation(list[i], m0, list[i + 1], m1, out pos, out velocity, f);
    }
}

namespace Lumwick.GamePlay;

/// <summary>Spherical coordinates as (radius, azimuth, elevation) in radians; the azimuth turns from +x towards +z.</summary>
public static class SPolar
{
    private const float PoleTolerance = 0.000001f;

    public static Vector3 FromDecare(Vector3 v)
    {
        var r = v.Magnitude;
        if (!(r > 0))
        {
            return new Vector3(r, 0, 0);
        }

        var el = (float)Math.Asin(v.y / r);
        return MathF.Abs(MathF.Abs(el) - MathF.PI / 2) < PoleTolerance
            ? new Vector3(r, 0, el)
            : new Vector3(r, MathF.Atan2(v.z, v.x), el);
    }

    public static Vector3 ToDecare(Vector3 s)
    {
        var (r, az, el) = (s.x, s.y, s.z);
        return new Vector3(r * MathF.Cos(el) * MathF.Cos(az), r * MathF.Sin(el), r * MathF.Cos(el) * MathF.Sin(az));
    }

    /// <summary>
    /// Makes the coordinates a unit direction with the elevation in [-π/2, π/2]. A negative radius points the other way; an
    /// elevation beyond a pole folds back over it, and the azimuth then turns by π; at a pole the azimuth is 0.
    /// </summary>
    public static void Normalize(ref Vector3 s)
    {
        if (s.x == 0)
        {
            s = new Vector3(1, 0, 0);
            return;
        }

        var (az, el) = (s.y, s.z);
        var turns = false;
        if (s.x < 0)
        {
            // The opposite direction: the elevation mirrors and the azimuth turns half round.
            (el, turns) = (-el, true);
        }

        if (MathF.Abs(el) >= MathF.PI / 2)
        {
            var w = Wrap(el + MathF.PI / 2);
            if (w <= MathF.PI)
            {
                el = w - MathF.PI / 2;
            }
            else
            {
                (el, turns) = (3 * MathF.PI / 2 - w, !turns);
            }
        }

        var atPole = MathF.Abs(MathF.Abs(s.z) - MathF.PI / 2) < PoleTolerance
            || MathF.Abs(MathF.Abs(el) - MathF.PI / 2) < PoleTolerance;
        az = atPole ? 0 : MathUtils.NormalizeRad(turns ? az + MathF.PI : az);
        s = new Vector3(1, az, el);

        static float Wrap(float angle) => angle - MathF.Floor(angle / MathF.Tau) * MathF.Tau;
    }
}

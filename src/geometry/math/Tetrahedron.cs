namespace Tarnel.Math;

/// <summary>A tetrahedron with corners x, y, z, w (indices 0 .. 3), with the volume constraint of soft bodies.</summary>
public struct Tetrahedron(Vector3 x, Vector3 y, Vector3 z, Vector3 w)
{
    /// <summary>The corners of the four faces, three by three: (z, y, x), (x, y, w), (y, z, w), (z, x, w).</summary>
    public static readonly int[] PlaneIndices = [2, 1, 0, 0, 1, 3, 1, 2, 3, 2, 0, 3];

    private static readonly int[] OppositeIndices = [1, 3, 2, 0, 2, 3, 0, 3, 1, 0, 1, 2];

    private const float RegularVolumeFactor = 0.11785114f;
    private const float CubeRoot = 0.33333334f;

    public Vector3 x = x;
    public Vector3 y = y;
    public Vector3 z = z;
    public Vector3 w = w;

    public Vector3 this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException(),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public readonly Vector3 Center => (x + y + z + w) / 4;

    /// <summary>
    /// The sphere through the four corners, as (centre, radius); the centre of a flat one is the mean of its corners.
    /// </summary>
    public readonly Vector4 CircumSphere
    {
        get
        {
            var (u, v, t) = Edges;
            var determinant = Vector3.Dot(u, Vector3.Cross(v, t));
            var center = determinant != 0
                ? x + (Vector3.Cross(v, t) * u.SqrMagnitude + Vector3.Cross(t, u) * v.SqrMagnitude
                    + Vector3.Cross(u, v) * t.SqrMagnitude) / (2 * determinant)
                : Center;
            return new Vector4(center.x, center.y, center.z, (x - center).Magnitude);
        }
    }

    public readonly Bounds Box => Bounds.FromMinMax(
        Vector3.Min(Vector3.Min(x, y), Vector3.Min(z, w)), Vector3.Max(Vector3.Max(x, y), Vector3.Max(z, w)));

    /// <summary>
    /// The signed volume, negative when the tetrahedron is inverted. Setting it scales the corners about the centre.
    /// </summary>
    public float Volume
    {
        readonly get
        {
            var (u, v, t) = Edges;
            return Vector3.Dot(u, Vector3.Cross(v, t)) / 6;
        }
        set
        {
            var current = Volume;
            if (current <= float.Epsilon)
                return;

            var scale = MathF.Pow(value / current, CubeRoot);
            var center = Center;
            (x, y, z, w) = (Scaled(x), Scaled(y), Scaled(z), Scaled(w));

            Vector3 Scaled(Vector3 corner) => center + (corner - center) * scale;
        }
    }

    /// <summary>1 for a regular tetrahedron, less for a poorer one, negative for an inverted one.</summary>
    public readonly float Quality
    {
        get
        {
            var squares = (y - x).SqrMagnitude + (z - x).SqrMagnitude + (w - x).SqrMagnitude + (z - y).SqrMagnitude
                + (w - y).SqrMagnitude + (w - z).SqrMagnitude;
            var edge = MathF.Sqrt(squares / 6);
            return Volume / (RegularVolumeFactor * edge * edge * edge);
        }
    }

    private readonly (Vector3 U, Vector3 V, Vector3 T) Edges => (y - x, z - x, w - x);

    /// <summary>Corner <paramref name="pointIndex"/> (0 .. 2) of face <paramref name="planeIndex"/>; face k lies opposite w, z,
    /// x, y.</summary>
    public static int GetPlanePointIndex(int planeIndex, int pointIndex) => PlaneIndices[3 * planeIndex + pointIndex];

    /// <summary>One of the three other corners of <paramref name="pointIndex"/>.</summary>
    public static int GetOppositePointIndex(int pointIndex, int oppIndex) => OppositeIndices[3 * pointIndex + oppIndex];

    /// <summary>The plane of a face; for a positive volume its normal points outwards.</summary>
    public readonly Plane GetPlane(int index) => new Triangle(
        this[GetPlanePointIndex(index, 0)], this[GetPlanePointIndex(index, 1)], this[GetPlanePointIndex(index, 2)]).GetPlane();

    public void ToVolume(float volume) => ToVolume(volume, Vector4.One);

    public void ToVolume(float volume, Vector4 weights) => ToVolume(volume, weights, 0, 1);

    /// <summary>
    /// Moves the corners, by their inverse-mass weights (x .. w), towards the volume, softened by the compliance alpha.
    /// </summary>
    public void ToVolume(float volume, Vector4 weights, float alpha, float deltaTime)
    {
        var (u, v, t) = Edges;
        var gradientY = Vector3.Cross(v, t) / 6;
        var gradientZ = Vector3.Cross(t, u) / 6;
        var gradientW = Vector3.Cross(u, v) / 6;
        var gradientX = -(gradientY + gradientZ + gradientW);
        var denominator = alpha / (deltaTime * deltaTime) + weights.x * gradientX.SqrMagnitude
            + weights.y * gradientY.SqrMagnitude
            + weights.z * gradientZ.SqrMagnitude + weights.w * gradientW.SqrMagnitude;
        // A flat tetrahedron, or one that cannot move, without compliance stays as it is.
        if (denominator == 0)
            return;

        var lambda = -(Vector3.Dot(u, Vector3.Cross(v, t)) / 6 - volume) / denominator;
        x += gradientX * (weights.x * lambda);
        y += gradientY * (weights.y * lambda);
        z += gradientZ * (weights.z * lambda);
        w += gradientW * (weights.w * lambda);
    }

    /// <summary>The weights of y, z and w of a point; zero for a flat tetrahedron.</summary>
    public readonly Vector3 GetBarycentric(Vector3 p)
    {
        var volume = Volume;
        if (volume == 0)
            return Vector3.Zero;

        return new Vector3(
            new Tetrahedron(x, p, z, w).Volume / volume,
            new Tetrahedron(x, y, p, w).Volume / volume,
            new Tetrahedron(x, y, z, p).Volume / volume);
    }

    public readonly Vector3 GetPoint(Vector3 b) => x * (1 - b.x - b.y - b.z) + y * b.x + z * b.y + w * b.z;
}

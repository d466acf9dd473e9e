namespace Tarnel.Math;

/// <summary>A 2×2 matrix whose columns are (m00, m10) and (m01, m11).</summary>
public struct Matrix2x2(float m00, float m10, float m01, float m11)
{
    public static readonly Matrix2x2 Zero = default;

    public float m00 = m00;
    public float m10 = m10;
    public float m01 = m01;
    public float m11 = m11;

    public Matrix2x2(Vector2 c0, Vector2 c1)
        : this(c0.x, c0.y, c1.x, c1.y)
    {
    }

    public readonly Matrix2x2 Transpose => new(m00, m01, m10, m11);

    /// <summary>The inverse, or <see cref="Zero"/> for a singular matrix.</summary>
    public readonly Matrix2x2 Inverse
    {
        get
        {
            var determinant = m00 * m11 - m01 * m10;
            if (determinant == 0)
                return Zero;

            var k = 1 / determinant;
            return new Matrix2x2(m11 * k, -m10 * k, -m01 * k, m00 * k);
        }
    }

    /// <summary>Each component of the result is the dot product of a column with the vector.</summary>
    public static Vector2 operator *(Matrix2x2 matrix, Vector2 v) =>
        new(matrix.m00 * v.x + matrix.m10 * v.y, matrix.m01 * v.x + matrix.m11 * v.y);

    public static implicit operator Vector4(Matrix2x2 matrix) => new(matrix.m00, matrix.m10, matrix.m01, matrix.m11);

    public static implicit operator Matrix2x2(Vector4 value) => new(value.x, value.y, value.z, value.w);

    public readonly Vector2 GetColumn(int index) => index switch
    {
        0 => new Vector2(m00, m10),
        1 => new Vector2(m01, m11),
        _ => throw new IndexOutOfRangeException(),
    };
}

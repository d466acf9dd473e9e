/*
 * Splits a texture triangle into four at its edge midpoints. Corner and output order match
 * Triangle.SubDivision, so each part here carries the coordinates of the same part there; change
 * both together.
 */
namespace Tarnel.Peel.Internal;

/// <summary>A triangle of texture coordinates, subdivided alongside its 3D triangle.</summary>
internal struct Triangle2D(Vector2 point0, Vector2 point1, Vector2 point2)
{
    public Vector2 Point0 = point0;
    public Vector2 Point1 = point1;
    public Vector2 Point2 = point2;

    public readonly void SubDivision(
        out Triangle2D triangle0, out Triangle2D triangle1, out Triangle2D triangle2, out Triangle2D newTriangle)
    {
        // Corners (0,0), (1,0), (0,1) give midpoints (0.5,0), (0.5,0.5), (0,0.5).
        var (m01, m12, m02) = ((Point0 + Point1) / 2, (Point1 + Point2) / 2, (Point0 + Point2) / 2);
        triangle0 = new(Point0, m01, m02);
        triangle1 = new(Point1, m12, m01);
        triangle2 = new(Point2, m02, m12);
        newTriangle = new(m01, m12, m02);
    }
}

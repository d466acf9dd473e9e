/*
 * Feeds shapes that have collapsed to a point or a line to the geometry types and checks that they
 * still give finite, defined answers. Each test builds its own shapes and compares results
 * exactly.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

/// <summary>Inputs whose formulas would divide by zero keep their corners and give zero vectors, never NaN.</summary>
public sealed class DegenerateShapeTests
{
    [Fact]
    public void A_segment_of_no_length_is_its_first_end()
    {
        var point = new Segment(Vector3.One, Vector3.One);
        var flat = new Segment2D(Vector2.One, Vector2.One);

        Assert.Equal(Vector3.One, point.GetPointOnLine(new Vector3(5, 2, 0)));
        Assert.Equal(Vector3.One, point.GetPointOnSegment(new Vector3(5, 2, 0)));
        Assert.Equal(Vector2.One, flat.GetPointOnSegment(new Vector2(3, 0)));
        // The segment is a single point here, 0.5 away from the circle's centre and so within its
        // radius of 0.6.
        Assert.True(Segment2D.Intersection(Vector2.One, Vector2.One, new Vector2(1.5f, 1), 0.6f));
    }

    [Fact]
    public void Corners_in_a_line_have_no_circle_no_weights_and_hold_nothing()
    {
        var line = new Triangle2D(Vector2.Zero, new Vector2(1, 1), new Vector2(2, 2));

        Assert.Equal(Vector3.Zero, line.Circumcircle);
        Assert.Equal(Vector2.Zero, line.ToLocal(new Vector2(1, 0)));
        Assert.False(line.Contain(new Vector2(1, 1)));
        // The closest point is still found on the edges: (1.5, 0.5) projects onto the line x = y
        // at (1, 1).
        Assert.Equal(new Vector2(1, 1), line.GetClosestPoint(new Vector2(1.5f, 0.5f)));
    }

    [Fact]
    public void A_tetrahedron_on_a_line_keeps_its_corners()
    {
        var flat = new Tetrahedron(Vector3.Zero, Vector3.Right, new Vector3(2, 0, 0), new Vector3(3, 0, 0));
        var before = flat;

        // With no volume there is no direction to move the corners in, so asking for a volume of 1
        // must leave them as they are.
        flat.ToVolume(1, Vector4.One, 0, 1);

        Assert.Equal(Vector3.Zero, flat.GetBarycentric(Vector3.One));
        Assert.Equal((before.x, before.y, before.z, before.w), (flat.x, flat.y, flat.z, flat.w));
    }
}

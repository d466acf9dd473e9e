/*
 * Checks the geometric shapes on figures small enough to work out by hand: segments, triangles in
 * two and three dimensions, tetrahedra, spheres and the float comparison. Each test builds its own
 * shapes and shares no state. Some calls change the shape they are made on, such as ToLength,
 * ToArea, ToVolume and the Length and Volume setters, so the order of statements matters where a
 * test uses them. The others only measure, project or convert points.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

public sealed class ShapeTests
{
    private const float Precision = 1e-5f;

    /// <summary>
    /// The segment is 4 long and must shrink by 2. Weights 1 and 0 put the whole 2 on A, while
    /// equal weights move each end by 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2, 4)]
    [InlineData(1, 1, 1, 3)]
    [InlineData(0, 1, 0, 2)]
    public void A_segment_moves_its_ends_by_their_weights(float weight0, float weight1, float a, float b)
    {
        var segment = new Segment(Vector3.Zero, new Vector3(4, 0, 0));

        segment.ToLength(2, weight0, weight1);

        Assert.Equal(new Vector3(a, 0, 0), segment.A);
        Assert.Equal(new Vector3(b, 0, 0), segment.B);
    }

    [Fact]
    public void Degenerate_and_finished_segments_stay_as_they_are()
    {
        // With both ends at one point there is no direction to stretch along, so the segment must
        // stay put instead of producing NaN.
        var point = new Segment(Vector3.One, Vector3.One);
        point.ToLength(3);
        // This length is off by about 5e-7, within a millionth of the target 2, so it counts as
        // finished and B is not touched.
        var flat = new Segment2D(Vector2.Zero, new Vector2(2 + 5e-7f, 0));
        flat.ToLength(2, 1, 1);

        Assert.Equal(Vector3.One, point.B);
        Assert.Equal(new Vector2(2 + 5e-7f, 0), flat.B);
        var stretched = new Segment2D(Vector2.Zero, new Vector2(4, 0));
        stretched.ToLength(2, 1, 1);
        Assert.Equal((new Vector2(1, 0), new Vector2(3, 0)), (stretched.A, stretched.B));
    }

    [Fact]
    public void Segment_membership_and_sides()
    {
        var segment = new Segment(Vector3.Zero, new Vector3(2, 0, 0));

        // Both ends are excluded from InSegment, while InLine also accepts points beyond them.
        Assert.False(segment.InSegment(Vector3.Zero));
        Assert.False(segment.InSegment(new Vector3(2, 0, 0)));
        Assert.True(segment.InSegment(new Vector3(1, 0, 0)));
        Assert.True(segment.InLine(new Vector3(5, 0, 0)));
        // The foot of the perpendicular is at x = 5. The segment version clamps it to the end at
        // 2, and the line version keeps it.
        Assert.Equal(new Vector3(2, 0, 0), segment.GetPointOnSegment(new Vector3(5, 3, 0)));
        Assert.Equal(new Vector3(5, 0, 0), segment.GetPointOnLine(new Vector3(5, 3, 0)));
        Assert.Equal(3, segment.GetDistanceToLine(new Vector3(5, 3, 0)));
        Assert.True(segment.SameSide(new Vector3(1, 1, 0), new Vector3(3, 2, 0)));
        Assert.False(segment.SameSide(new Vector3(1, 1, 0), new Vector3(1, -1, 0)));
        // Setting the length moves B along the existing direction, here from x = 2 to x = 5.
        segment.Length = 5;
        Assert.Equal(new Vector3(5, 0, 0), segment.B);
    }

    [Fact]
    public void Circles_push_a_polyline_out()
    {
        Vector2[] line = [new(-2, 0), new(0, 0), new(2, 0)];
        // A circle is packed as centre x, centre y and radius. The first reaches 0.5 past the line
        // and the second is out of reach.
        Vector3[] circles = [new(0, 0.5f, 1), new(9, 9, 1)];
        using var nativeLine = new NativeArray<Vector2>(line, Allocator.Persistent);
        using var nativeCircles = new NativeArray<Vector3>(circles, Allocator.Persistent);

        var push = Segment2D.Collide(line, circles);

        // The circle's nearest point is the vertex shared by both segments, yet the push is the
        // single overlap of 0.5 and not twice that.
        Assert.Equal(new Vector2(0, -0.5f), push);
        Assert.Equal(push, Segment2D.Collide(nativeLine, nativeCircles));
        // One point forms no segment, so there is nothing to push even though the point lies
        // inside the first circle.
        Assert.Equal(Vector2.Zero, Segment2D.Collide([new(0, 0)], circles));
        // Touching counts as intersecting: distance 1 equals the radius, while 1.01 is already
        // outside.
        Assert.True(new Segment2D(new(-1, 0), new(1, 0)).Intersection(new Vector2(0, 1), 1));
        Assert.False(Segment2D.Intersection(new(-1, 0), new(1, 0), new Vector2(0, 1.01f), 1));
    }

    /// <summary>
    /// The coordinates u and v run along AB and AC, and the third is the offset along the normal.
    /// The legs have unit length and meet at a right angle, so local and parent values coincide,
    /// and the height of 5 is dropped by ToLocal but kept by ToLocalPlus.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 1)]
    [InlineData(0.25f, 0.25f, 5, 0.25f, 0.25f)]
    public void Triangle_local_coordinates(float x, float y, float z, float u, float v)
    {
        var triangle = new Triangle(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0));

        Assert.Equal(new Vector2(u, v), triangle.ToLocal(new Vector3(x, y, z)));
        Assert.Equal(new Vector3(u, v, z), triangle.ToLocalPlus(new Vector3(x, y, z)));
        Assert.Equal(new Vector3(x, y, z), triangle.ToParent(new Vector3(u, v, z)));
    }

    [Fact]
    public void A_degenerate_triangle_contains_nothing()
    {
        var line = new Triangle(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0));

        // Coordinates inside a triangle are not negative, so (-1, -1) makes a triangle without
        // area read as a miss, in agreement with Contain and Raycast below.
        Assert.Equal(new Vector2(-1, -1), line.ToLocal(new Vector3(0.5f, 0, 0)));
        Assert.Equal(new Vector3(-1, -1, 0), line.ToLocalPlus(Vector3.One));
        Assert.False(line.Contain(new Vector3(0.5f, 0, 0)));
        Assert.False(line.Raycast(new Ray(new Vector3(0.5f, 0, -1), Vector3.Forward), out _));
    }

    /// <summary>
    /// The distance is reported on a miss too. The second ray meets the plane at 1 but outside the
    /// triangle: its coordinates sum to 0.5, and only the negative one rules it out. The third runs
    /// parallel to the plane and gives 0, and the fourth has the plane behind it and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, -1, 0, 0, 1, true, 1)]
    [InlineData(2, -1.5f, -1, 0, 0, 1, false, 1)]
    [InlineData(0.2f, 0.2f, -1, 1, 0, 0, false, 0)]
    [InlineData(0.2f, 0.2f, 1, 0, 0, 1, false, -1)]
    public void Rays_hit_the_triangle_in_front(float x, float y, float z, float dx, float dy, float dz, bool hits, float enter)
    {
        var triangle = new Triangle(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0));

        Assert.Equal(hits, triangle.Raycast(new Ray(new Vector3(x, y, z), new Vector3(dx, dy, dz)), out var distance, out var local));

        Assert.Equal(enter, distance, Precision);
        if (hits)
            Assert.Equal(new Vector2(x, y), local);
    }

    [Fact]
    public void Triangle_measures_and_closest_points()
    {
        var triangle = new Triangle(Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 2, 0));

        Assert.Equal(2, triangle.Area);
        // Normal is the raw cross product, whose length 4 is twice the area, whereas the plane
        // below has a unit normal.
        Assert.Equal(new Vector3(0, 0, 4), triangle.Normal);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), triangle.GetClosestPoint(new Vector3(0.5f, 0.5f, 3)));
        // The point lies beyond the slanted side, so the answer is that side's midpoint and not a
        // corner.
        Assert.Equal(new Vector3(1, 1, 0), triangle.GetClosestPoint(new Vector3(3, 3, 0)));
        Assert.Equal(3, triangle.GetDistance(new Vector3(0.5f, 0.5f, 3)));
        Assert.Equal(new Vector3(0, 0, -1), triangle.GetPlane().Normal * -1);
        Assert.Equal(new Vector3(1, 1, 0), triangle.Box.Extents);
        // The pair (i, j) gives (i + 1 + j) modulo 3, the two other corners in cyclic order. For
        // example, (1, 1) gives 3 modulo 3 = 0.
        Assert.Equal([1, 2, 2, 0, 0, 1], new[] { (0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1) }
            .Select(pair => Triangle.GetOppositePointIndex(pair.Item1, pair.Item2)));
        Assert.Throws<IndexOutOfRangeException>(() => triangle[3]);
        // The new corners are side midpoints: (1, 0, 0) halves AB and (1, 1, 0) halves BC.
        triangle.SubDivision(out var t0, out _, out _, out var middle);
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(1, 1, 0)), (t0.B, middle.B));
        Assert.Equal(new Vector3(0, 4, 0), (triangle * 2).C);
    }

    [Fact]
    public void Triangle2D_closest_points_local_coordinates_and_circumcircle()
    {
        var triangle = new Triangle2D(Vector2.Zero, new Vector2(2, 0), new Vector2(0, 2));

        Assert.Equal(new Vector2(1, 1), triangle.GetClosestPoint(new Vector2(2, 2)));
        Assert.Equal(new Vector2(0.5f, 0.5f), triangle.GetClosestPoint(new Vector2(0.5f, 0.5f)));
        Assert.Equal(2, triangle.GetSqrDistance(new Vector2(2, 2)), Precision);
        Assert.Equal(new Vector2(1, 0), triangle.ToLocal(new Vector2(2, 0)));
        Assert.Equal(new Vector2(0, 1), triangle.ToLocal(new Vector2(0, 2)));
        // In a right triangle the circumcentre is the midpoint of the longest side, and the third
        // component holds the radius, here the square root of 2.
        Assert.Equal(new Vector3(1, 1, MathF.Sqrt(2)), triangle.Circumcircle);
        // Counter-clockwise corners do not face; swapping two of them makes the order clockwise
        // and flips the answer.
        Assert.False(triangle.Facing);
        Assert.True(new Triangle2D(Vector2.Zero, new Vector2(0, 2), new Vector2(2, 0)).Facing);
        Assert.Equal(2, triangle.Area);
    }

    [Fact]
    public void The_area_constraint_reaches_its_target()
    {
        var triangle = new Triangle2D(Vector2.Zero, new Vector2(2, 0), new Vector2(0, 2));
        // The constraint approaches its target over repeated calls, so the area is compared with a
        // tolerance after twenty of them.
        for (var i = 0; i < 20; i++)
            triangle.ToArea(4, 1, 1, 1, 0, 1);

        Assert.Equal(4, triangle.Area, 1e-3f);

        var towards = new Triangle2D(Vector2.Zero, new Vector2(2, 0), new Vector2(0, 2));
        // Only the third weight is set, so C does the moving. With a base of 2 on the x axis, area
        // 1 needs a height of 1, and C must get there without leaving x = 0.
        towards.ToArea(1, 0, 0, 1, 0, 1, Vector2.Zero);
        Assert.Equal(0, towards.C.x, Precision);
        Assert.Equal(1, towards.Area, 1e-3f);
    }

    [Fact]
    public void A_unit_corner_tetrahedron()
    {
        var tetrahedron = new Tetrahedron(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1));

        Assert.Equal(1f / 6, tetrahedron.Volume, Precision);
        var plane = tetrahedron.GetPlane(0);
        // Face 0 lies in z = 0 and holds points 0, 1 and 2, so it is not the face opposite point
        // 0. Its normal points away from point 3.
        Assert.Equal((new Vector3(0, 0, -1), 0f), (plane.Normal, plane.Distance));
        Assert.Equal(new Vector3(1, 0, 0), tetrahedron.GetBarycentric(new Vector3(1, 0, 0)));
        // Three weights are stored, for points 1 to 3. The weight of point 0 is what remains up to
        // 1, here another 0.25.
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.25f), tetrahedron.GetBarycentric(tetrahedron.Center));
        Assert.Equal(tetrahedron.Center, tetrahedron.GetPoint(new Vector3(0.25f, 0.25f, 0.25f)));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, MathF.Sqrt(0.75f)), tetrahedron.CircumSphere);
        // For each point the three others are listed in a fixed order, which is not always
        // ascending: point 0 gives 1, 3, 2.
        Assert.Equal([1, 3, 2, 0, 2, 3, 0, 3, 1, 0, 1, 2],
            Enumerable.Range(0, 12).Select(i => Tetrahedron.GetOppositePointIndex(i / 3, i % 3)));
        // Normals point outwards, so the centre has a negative distance to each of the four faces.
        for (var face = 0; face < 4; face++)
            Assert.True(tetrahedron.GetPlane(face).GetDistanceToPoint(tetrahedron.Center) < 0);
    }

    [Fact]
    public void Volume_setting_and_projection()
    {
        var regular = new Tetrahedron(new Vector3(1, 1, 1), new Vector3(-1, 1, -1), new Vector3(1, -1, -1), new Vector3(-1, -1, 1));
        // Swapping two corners of the unit tetrahedron makes its signed volume negative.
        var inverted = new Tetrahedron(Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1));
        Assert.Equal(1, regular.Quality, 1e-4f);

        var volume = regular.Volume;
        regular.Volume = 2 * volume;
        Assert.Equal(2 * volume, regular.Volume, 1e-4f);
        var before = inverted;
        inverted.Volume = 5;
        // The volume setter leaves an inverted tetrahedron as it is.
        Assert.Equal(before, inverted);

        var squashed = new Tetrahedron(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1));
        for (var i = 0; i < 10; i++)
            squashed.ToVolume(1f / 3);
        Assert.Equal(1f / 3, squashed.Volume, 1e-4f);
        // Dividing by the magnitude leaves only the sign, which shows that Quality is signed like
        // the volume.
        Assert.Equal(-1, inverted.Quality / MathF.Abs(inverted.Quality));
    }

    [Theory]
    [InlineData(1, 0, 0, Geometry.Relation.Intersection)]
    [InlineData(0.5f, 0, 0, Geometry.Relation.Contain)]
    [InlineData(2, 0, 0, Geometry.Relation.Separation)]
    public void Points_against_a_sphere(float x, float y, float z, Geometry.Relation relation)
    {
        // The vector holds the centre in x, y, z and the radius in w, and converts back unchanged.
        Sphere sphere = new Vector4(0, 0, 0, 1);

        Assert.Equal(relation, sphere.RelationPoint(new Vector3(x, y, z), 0.01f));
        Assert.Equal(new Vector4(0, 0, 0, 1), (Vector4)sphere);
    }

    /// <summary>
    /// Near 1 the tolerance is about 1e-6, near a million about 1, so a gap of 0.5 still passes
    /// there. At zero the floor of eight smallest floats decides: 1e-44 is stored as seven of them
    /// and passes, 1.2e-44 as nine and fails.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000009f, true)]
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(0f, 1.2e-44f, false)]
    public void Approximate_equality_is_a_millionth_of_the_larger_or_eight_of_the_smallest_floats(float a, float b, bool same) =>
        Assert.Equal(same, Scalar.Approximately(a, b));
}

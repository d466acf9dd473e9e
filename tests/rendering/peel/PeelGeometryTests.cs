/*
 * Checks the geometry under the peeling code with small shapes that can be worked out by hand: a
 * segment against a sphere, a triangle against a sphere, the split of a triangle into four, and
 * the growing and filling of native arrays. The tests are independent of one another and need no
 * host. Native arrays are allocated as persistent, so the tests that use them release them
 * explicitly.
 */
using Lumwick.Platform;
using Tarnel.Peel.Internal;
using Arrays = Tarnel.Peel.Internal.NativeArrayExtension;

namespace Tarnel.Rendering.Tests.Ropes.Peel;

public sealed class PeelGeometryTests
{
    private static readonly Triangle Flat = new(new(0, 0, 0), new(2, 0, 0), new(0, 2, 0));

    [Fact]
    public void A_segment_of_no_length_has_no_direction_and_its_line_point_is_its_start()
    {
        var segment = new Segment(new(1, 2, 3), new(1, 2, 3));
        // Normalising a zero vector must give zero and not NaN, so the projection onto the line
        // falls back to the start point.
        Assert.Equal(Vector3.Zero, segment.Direction);
        Assert.Equal(new Vector3(1, 2, 3), segment.GetLinePoint(new(5, 5, 5)));
    }

    /// <summary>
    /// The segment runs along x from 0 to 2. A sphere at 1 with radius 0.5 meets it at 0.5 and 1.5,
    /// one at 0 meets the line at -0.5 and 0.5, and one at -0.5 only reaches the start point 0,
    /// which is not counted.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.5f, 2)] // both crossings inside the segment
    [InlineData(0, 0, 0.5f, 1)] // one beyond the start
    [InlineData(-0.5f, 0, 0.5f, 0)] // touching the start only: the ends do not count
    [InlineData(1, 1, 0.5f, 0)] // the line passes by
    public void A_segment_counts_the_sphere_crossings_strictly_between_its_ends(float x, float y, float radius, int crossings)
    {
        var segment = new Segment(new(0, 0, 0), new(2, 0, 0));
        Assert.Equal(crossings, segment.GetSegmentCrossSphere(new(x, y, 0), radius, out var first, out _));
        // The single crossing comes back in the first output even though the rejected one at -0.5
        // comes earlier on the line.
        if (crossings == 1)
            Assert.Equal(new Vector3(0.5f, 0, 0), first);
    }

    /// <summary>
    /// The face has its corners at (0, 0), (2, 0) and (0, 2). In the last row the farthest corner
    /// is about 1.73 away, well within the radius of 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.05f, 0.1f, true, true, false)] // centre inside the face, near the plane
    [InlineData(1, 0, 0, 0.1f, false, true, false)] // centre on an edge: not included, but the edge crosses
    [InlineData(0.5f, 0.5f, 1, 0.1f, false, false, false)] // too far above the face
    [InlineData(0.3f, 0.3f, 0, 3, true, true, true)] // every corner inside
    public void A_sphere_crosses_a_triangle_through_its_face_its_edges_or_its_corners(
        float x, float y, float z, float radius, bool included, bool crosses, bool allInside)
    {
        var info = Flat.CrossSphere(new(x, y, z), radius);
        Assert.Equal((included, crosses, allInside), (info.IsIncludePoint, info.IsCross, info.IsAllContain));
        // Point is the centre dropped onto the plane of the triangle, and it is filled in even
        // when the sphere does not cross.
        Assert.Equal(new Vector3(x, y, 0), info.Point);
    }

    [Fact]
    public void Subdivision_gives_the_three_corners_then_the_middle_in_3d_and_in_texture_space()
    {
        Flat.SubDivision(out var t0, out var t1, out var t2, out var middle);
        // Each outer triangle starts at its own corner, and the middle one joins the three edge
        // midpoints. The triangles checked in full keep the winding of the source.
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0)), (t0.Point0, t0.Point1, t0.Point2));
        Assert.Equal((new Vector3(2, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0)), (t1.Point0, t1.Point1, t1.Point2));
        Assert.Equal(new Vector3(0, 2, 0), t2.Point0);
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0)), (middle.Point0, middle.Point1, middle.Point2));
        new Triangle2D(new(0, 0), new(1, 0), new(0, 1)).SubDivision(out _, out _, out _, out var flatMiddle);
        Assert.Equal(new Vector2(0.5f, 0.5f), flatMiddle.Point1);
    }

    [Fact]
    public void Expanding_grows_only_a_shorter_array_and_keeps_its_content_unless_told_to_ignore_it()
    {
        var array = new NativeArray<int>([1, 2, 3], Allocator.Persistent);
        try
        {
            // An array that is long enough is left alone and reported as false. Growing replaces
            // the array behind the reference, and ClearMemory zeroes the new elements.
            Assert.False(Arrays.Expand(ref array, 3, Allocator.Persistent, NativeArrayOptions.ClearMemory, false));
            Assert.Equal([1, 2, 3], array.ToArray());
            Assert.True(Arrays.Expand(ref array, 5, Allocator.Persistent, NativeArrayOptions.ClearMemory, false));
            Assert.Equal([1, 2, 3, 0, 0], array.ToArray());
            // With the last argument true the old content is not carried over, so all six elements
            // are zero.
            Assert.True(Arrays.Expand(ref array, 6, Allocator.Persistent, NativeArrayOptions.ClearMemory, true));
            Assert.Equal(new int[6], array.ToArray());
        }
        finally
        {
            Arrays.Release(ref array);
        }

        Assert.False(array.IsCreated);
    }

    [Fact]
    public void Copying_in_checks_the_range_of_the_target_and_copies_nothing_for_a_count_of_zero()
    {
        using var array = new NativeArray<float>(4, Allocator.Persistent);
        using var source = new NativeArray<float>([7, 8, 9], Allocator.Persistent);
        // A count of zero returns before the range check, so even start 9 in an array of four is
        // accepted.
        Assert.Equal(0, array.CopyFrom(source, 9, 0));
        Assert.Equal(2, array.CopyFrom(source, 2, 2));
        Assert.Equal([0, 0, 7, 8], array.ToArray());
        // Start 2 plus count 3 is 5, past the target's four elements, although the source does
        // hold three.
        Assert.Throws<IndexOutOfRangeException>(() => array.CopyFrom(source, 2, 3));
    }
}

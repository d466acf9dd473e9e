/*
 * Checks small stateless helpers: angle wrapping, spherical coordinates, grid and texture mapping,
 * spline sampling, attribute values and rectangle placement. Most tests call a static method and
 * compare its result with a value worked out by hand. The rectangle test alone creates a host,
 * because it needs a RectTransform and reads the log.
 */
using Lumwick.GamePlay;
using static Lumwick.GamePlay.MappingTool;

namespace Tarnel.Tests.GamePlay;

public sealed class SmallUtilityTests
{
    /// <summary>
    /// The result lies within half a range either side of zero, and both ends stay as given: 180
    /// and -180 are not turned into each other. 725 loses two turns and gives 5; with a range of
    /// 90, 100 gives 10.
    /// </summary>
    [Theory]
    [InlineData(270, 360, -90)]
    [InlineData(180, 360, 180)]
    [InlineData(-190, 360, 170)]
    [InlineData(-180, 360, -180)]
    [InlineData(725, 360, 5)]
    [InlineData(100, 90, 10)]
    public void Degrees_wrap_into_one_turn(float deg, float range, float expected) =>
        Assert.Equal(expected, MathUtils.NormalizeDeg(deg, range), 4);

    [Fact]
    public void Radians_wrap_and_the_half_turn_stays()
    {
        Assert.Equal(MathF.PI, MathUtils.NormalizeRad(MathF.PI));
        Assert.Equal(-MathF.PI, MathUtils.NormalizeRad(-MathF.PI));
        Assert.Equal(-MathF.PI / 2, MathUtils.NormalizeRad(3 * MathF.PI / 2), 5);
    }

    [Fact]
    public void Spherical_coordinates_round_trip_with_the_azimuth_zero_at_the_poles()
    {
        // The result holds radius, azimuth and elevation in x, y and z, with y as the up axis.
        // Straight up has no azimuth of its own, so it is set to 0.
        Assert.Equal(new Vector3(2, 0, MathF.PI / 2), SPolar.FromDecare(new Vector3(0, 2, 0)));
        Assert.Equal(Vector3.Zero, SPolar.FromDecare(Vector3.Zero));
        Assert.Equal(new Vector3(1, 0, 0), SPolar.ToDecare(new Vector3(1, 0, 0)));
        var v = new Vector3(-1, 2, 3);
        Assert.True(Vector3.Distance(v, SPolar.ToDecare(SPolar.FromDecare(v))) < 1e-5f);
        // The azimuth starts at +x and grows toward +z, so +z lies at a quarter turn.
        Assert.Equal(MathF.PI / 2, SPolar.FromDecare(new Vector3(0, 0, 1)).y, 5);
    }

    /// <summary>
    /// An elevation past a pole is folded back and the azimuth turned by half a turn: (1, 0.3, 1.9)
    /// points the same way as elevation 1.24 with azimuth -2.84. A negative radius points the
    /// opposite way, which the angles must take over once the radius is 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0.3f, 0.2f)]
    [InlineData(1, 0.3f, 1.9f)]
    [InlineData(-1, 0.3f, 0.4f)]
    [InlineData(1, 4, 3.5f)]
    [InlineData(1, -2, -1.8f)]
    [InlineData(-3, 1, 7)]
    public void Normalizing_keeps_the_direction_with_the_elevation_within_the_poles(float r, float az, float el)
    {
        var s = new Vector3(r, az, el);
        // Taken before the call, because Normalize overwrites s; it is scaled to length 1 to match
        // the radius that Normalize sets.
        var direction = SPolar.ToDecare(s).Normalized;
        SPolar.Normalize(ref s);
        Assert.Equal(1, s.x);
        Assert.InRange(s.z, -MathF.PI / 2, MathF.PI / 2);
        Assert.InRange(s.y, -MathF.PI, MathF.PI);
        Assert.True(Vector3.Distance(direction, SPolar.ToDecare(s)) < 1e-4f, $"{direction} became {SPolar.ToDecare(s)}.");
    }

    [Fact]
    public void Normalizing_a_zero_radius_gives_the_unit_x_direction()
    {
        // A zero radius has no direction, so the angles given with it are dropped.
        var s = new Vector3(0, 2, 1);
        SPolar.Normalize(ref s);
        Assert.Equal(new Vector3(1, 0, 0), s);
    }

    [Theory]
    [InlineData(BoundsMode.Repeat, 11)]
    [InlineData(BoundsMode.Clamp, 8)]
    [InlineData(BoundsMode.Default, -1)]
    public void Cells_outside_the_grid_follow_the_bounds_mode(BoundsMode mode, int expected)
    {
        // The cell index is y * 4 + x. Repeat wraps x from -1 to 3 and gives 11, Clamp moves it to
        // 0 and gives 8, and Default reports the outside cell as -1.
        Assert.Equal(expected, TwoToOne(-1, 2, 4, 4, mode));
        Assert.Equal(expected, TwoToOne(new Vector2Int(-1, 2), 4, 4, mode));
    }

    [Fact]
    public void Texture_coordinates_map_to_cells()
    {
        // A coordinate of exactly 1 belongs to the last cell; scaled by 8 it would otherwise land
        // on 8, outside the grid.
        Assert.Equal(new Vector2Int(7, 7), UVMapping(1, 1, 8, 8));
        // One coordinate outside makes both parts -1, although 0.5 is valid by itself.
        Assert.Equal(new Vector2Int(-1, -1), UVMapping(1.2f, 0.5f, 8, 8));
        // 1.2 wraps to 0.2, and 0.2 * 8 = 1.6 falls in cell 1.
        Assert.Equal(new Vector2Int(1, 4), UVMapping(1.2f, 0.5f, 8, 8, BoundsMode.Repeat));
        Assert.Equal(new Vector2Int(7, 0), UVMapping(new Vector2(3, -2), 8, 8, BoundsMode.Clamp));
        // Repeat leaves 1 alone rather than wrapping it to 0, while -0.25 becomes 0.75.
        Assert.Equal(new Vector2(1, 0.75f), ApplyUVMode(1, -0.25f, BoundsMode.Repeat));
        // Splits 7 into remainder 3 and quotient 1; the form by height swaps the two parts.
        Assert.Equal(new Vector2Int(3, 1), OneToTwo(7, 4));
        Assert.Equal(new Vector2Int(1, 3), OneToTwoByHeight(7, 4));
        // A side of length zero gives 0 instead of a division by zero, while the other side still
        // wraps: -5 becomes 3.
        Assert.Equal(new Vector2Int(3, 0), ApplyUVMode(-5, 0, 4, 0, BoundsMode.Repeat));
        Assert.Equal(new Vector2Int(3, 0), ApplyUVMode(-5, 6, 4, 0, BoundsMode.Repeat));
        Assert.Equal(new Vector2Int(0, 2), ApplyUVMode(7, -2, 0, 4, BoundsMode.Repeat));
    }

    [Fact]
    public void Kernels_bring_every_neighbour_into_the_grid()
    {
        // From the corner cell, neighbours to the west and south clamp back onto the centre.
        var clamped = GetKernelIndex3(0, 0, 4, 4, BoundsMode.Clamp);
        Assert.All([clamped.w, clamped.s, clamped.sw, clamped.m], cell => Assert.Equal(Vector2Int.Zero, cell));
        Assert.Equal(new Vector2Int(1, 1), clamped.ne);
        var strict = GetKernelIndex3(0, 0, 4, 4, BoundsMode.Default);
        Assert.All([strict.w, strict.s, strict.sw], cell => Assert.Equal(new Vector2Int(-1, -1), cell));

        // The pair form maps a diagonal from its mapped edge neighbour: north of the top row wraps, then moves east.
        var pair = GetKernelIndex3(new Vector2Int(3, 3), 4, 4, BoundsMode.Repeat);
        Assert.Equal(new Vector2Int(3, 0), pair.n);
        Assert.Equal(new Vector2Int(0, 0), pair.ne);
        // The form that takes texture coordinates must agree with mapping to a cell first, here
        // (2, 2).
        Assert.Equal(GetKernelIndex3(UVMapping(0.5f, 0.5f, 4, 4), 4, 4), GetKernelIndex(0.5f, 0.5f, 4, 4));
    }

    [Fact]
    public unsafe void The_spline_passes_its_points_and_ends_on_the_last()
    {
        var points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 1, 0), new Vector3(3, 1, 0) };
        var (vs, ve) = (new Vector3(1, 0, 0), new Vector3(0, 0, 5));
        // SampleCurve takes a raw pointer, so the array stays pinned for the calls inside this
        // block.
        fixed (Vector3* list = points)
        {
            // Four points make three segments, so 0.5 falls halfway along the middle one, between
            // (1, 0, 0) and (2, 1, 0).
            CurveUtils.SampleCurve(0.5f, list, 4, out var middle, out _, vs, ve, 0, 0, 0);
            Assert.Equal(new Vector3(1.5f, 0.5f, 0), middle);
            CurveUtils.SampleCurve(1, list, 4, out var end, out var endVelocity, vs, ve, 0, 0, 0);
            Assert.Equal((points[3], ve), (end, endVelocity));
            // NaN is treated like the end of the curve instead of spreading into the result.
            CurveUtils.SampleCurve(float.NaN, list, 4, out end, out _, vs, ve, 0, 0, 0);
            Assert.Equal(points[3], end);
            // One third is the second point; nonzero values in the last three arguments must not
            // move the curve off it.
            CurveUtils.SampleCurve(1f / 3, list, 4, out var second, out _, vs, ve, 0.5f, 0.3f, -0.2f);
            Assert.True(Vector3.Distance(points[1], second) < 1e-5f);
            // With two points and both end velocities equal to the step between them, the curve is
            // a straight line at constant velocity.
            CurveUtils.SampleCurve(0.5f, list, 2, out var straight, out var velocity, vs, vs, 0, 0, 0);
            Assert.Equal((new Vector3(0.5f, 0, 0), vs), (straight, velocity));
            // A single point gives that point, with the start velocity.
            CurveUtils.SampleCurve(0.5f, list, 1, out var single, out velocity, vs, ve, 0, 0, 0);
            Assert.Equal((points[0], vs), (single, velocity));
        }
    }

    [Fact]
    public void Annotations_keep_their_values_in_range()
    {
        Assert.Equal(1u, new AlignAttribute(0, false, "a").Align);
        // A maximum below the minimum is raised to it.
        Assert.Equal(5, new FloatRangeSliderAttribute(5, 2, "r").Max);
        Assert.Empty(new EnumNameAttribute().GetNames());
        Assert.Equal(["x", "y"], new EnumNameAttribute("axis", "x", "y").GetNamesWithString());
        Assert.True(DefaultPropertyName.IsIntLike("bool"));
        // char counts as a default property but not as int-like, so the two tests are not
        // interchangeable.
        Assert.False(DefaultPropertyName.IsIntLike("char"));
        Assert.True(DefaultPropertyName.IsDefaultProperty("char"));
        Assert.False(DefaultPropertyName.IsCommonNumberProperty("Enum"));
        Assert.True(DefaultPropertyName.IsCommonNumberProperty("double"));
    }

    [Fact]
    public void A_rectangle_applies_its_placement_and_warns_for_a_missing_one()
    {
        using var host = new HeadlessHost();
        var rect = Lumwick.Platform.UI.RectTransform.Create("panel");
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        // The anchors were stretched and the pivot moved above, so this shows that Apply
        // overwrites them rather than leaving them.
        Rectangle.identity.Apply(rect);
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        Assert.Equal(new Vector2(100, 100), rect.SizeDelta);
        var moved = new Rectangle(new Vector2(3, 4));
        moved.Apply(rect);
        Assert.Equal(new Vector3(3, 4, 0), ((Rectangle)rect).anchoredPosition);
        // Converting a null transform gives the identity's size and logs nothing; the single log
        // entry checked below comes from Apply(null).
        Assert.Equal(Rectangle.identity.sizeDelta, ((Rectangle)(Lumwick.Platform.UI.RectTransform?)null).sizeDelta);
        moved.Apply(null);
        Assert.Equal("You are trying apply to data to a null object!", Assert.Single(host.Log).Message);
    }
}

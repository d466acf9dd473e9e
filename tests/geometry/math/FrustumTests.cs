/*
 * Checks view frustums and the smaller geometry types around them: cube map faces, spot cones,
 * coordinate frames, boxes, matrices, a spiral, grid sampling and integer vectors. The frustum
 * tests get corners and planes from the same frustum and hold them against hand-worked numbers or
 * against each other. The other tests mostly take one type each and pin its conventions, such as
 * winding, ties, clamping and units. No state passes from one test to the next.
 */
using Tarnel.Math;

namespace Tarnel.Tests;

public sealed unsafe class FrustumTests
{
    private const float Precision = 1e-4f;

    [Fact]
    public void An_orthographic_frustum_has_the_same_section_at_every_depth()
    {
        // The third argument is half the orthographic height, so the height is 10 and the field of
        // view of 90 has no effect. The width comes out as -20, negative for this orthographic
        // frustum, while the corners still span -10 to 10.
        var frustum = new Frustum(1, 10, 5, 90, 2, orthgraphic: true);

        using var corners = frustum.GetCorners(Allocator.Job);

        Assert.Equal((-20f, 10f), (frustum.width, frustum.height));
        // The four near corners come first, then the four far ones, each set running from lower
        // left over lower right and upper right to upper left.
        Assert.Equal([new(-10, -5, 1, 1), new(10, -5, 1, 1), new(10, 5, 1, 1), new(-10, 5, 1, 1),
            new(-10, -5, 10, 1), new(10, -5, 10, 1), new(10, 5, 10, 1), new(-10, 5, 10, 1)], corners.ToArray());
    }

    [Fact]
    public void A_perspective_frustum_widens_with_depth_and_its_planes_face_in()
    {
        var frustum = new Frustum(1, 10, 0, 90, 1, orthgraphic: false);

        using var corners = frustum.GetCorners(Allocator.Job);
        using var planes = frustum.GetCullingPlanes(Allocator.Job, Matrix4x4.Identity, new Rect(0, 0, 1, 1));

        // At 90 degrees the half height equals the depth: 2 * 1 * tan 45° = 2 at the near plane,
        // and 10 to each side at the far plane.
        Assert.Equal(2, frustum.height, Precision);
        Assert.Equal(new Vector4(-10, -10, 10, 1), corners[4]);
        Assert.Equal(new Vector4(10, 10, 10, 1), corners[6]);
        // Plane 4 is the near and plane 5 the far one, each a normal in xyz and an offset in w. A
        // point at z = 5 gives 5 - 1 = 4 and -5 + 10 = 5, both positive, so inside is the positive
        // side.
        Assert.Equal(new Vector4(0, 0, 1, -1), planes[4]);
        Assert.Equal(new Vector4(0, 0, -1, 10), planes[5]);
        foreach (var plane in planes)
            Assert.True(Vector3.Dot(plane, new Vector3(0, 0, 5)) + plane.w > 0);
    }

    [Fact]
    public void Culling_planes_hold_all_eight_corners() =>
        Gen.Select(Gen.Float[0.1f, 5], Gen.Float[6, 500], Gen.Float[10, 120], Gen.Float[0.3f, 3], Gen.Bool, Gen.Float[-180, 180])
            .Sample((near, far, fov, aspect, ortho, turn) =>
            {
                var frustum = new Frustum(near, far, fov / 10, fov, aspect, ortho);
                var transform = Matrix4x4.TRS(new Vector3(3, -2, 7), Quaternion.Euler(turn / 3, turn, turn / 2), Vector3.One);
                var rect = new Rect(0.25f, 0.1f, 0.5f, 0.8f);
                var corners = stackalloc Vector4[8];
                var depths = stackalloc float[] { near, far };
                // Two depths with four corners each fill the eight slots. They are in the
                // frustum's own space and cover only the part of the view given by rect, so the
                // planes must be made from the same rect.
                frustum.SetupZSplitCorners(corners, depths, 2, rect);
                var planes = stackalloc Plane[6];
                frustum.GetCullingPlanes(planes, transform, rect);

                for (var c = 0; c < 8; c++)
                {
                    // The planes are already in world space, so the corners have to be moved there
                    // before the distance is taken.
                    var world = transform.MultiplyPoint3x4(corners[c]);
                    // Corners lie on the planes themselves, so rounding may put them slightly
                    // outside. The error grows with the coordinates, so the margin grows with far.
                    for (var p = 0; p < 6; p++)
                        Assert.True(planes[p].GetDistanceToPoint(world) > -1e-3f * far, $"corner {c} is outside plane {p}");
                }
            }, seed: "0N0XIzNsQ0O2");

    [Fact]
    public void Depths_are_clamped_and_clusters_stay_in_the_grid()
    {
        var frustum = new Frustum(1, 10, 0, 90, 1, orthgraphic: false);
        using var depths = new NativeArray<float>([0], Allocator.Job);

        using var corners = frustum.GetZSplitCorners(Allocator.Job, depths, new Rect(0, 0, 1, 1));

        // The depth of 0 lies before the near plane and is raised to it.
        Assert.Equal(1, corners[0].z);
        var dimension = new Vector3Int(4, 4, 8);
        // A depth of 50 is past the far plane and takes the last slice, 7. The axis falls in the
        // middle, 0.5 * 4 = 2.
        Assert.Equal(new Vector3Int(2, 2, 7), frustum.GetClusterIndex(new Vector3(0, 0, 50), dimension));
        Assert.Equal(new Vector3Int(0, 3, 0), frustum.GetClusterIndex(new Vector3(-5, 5, 1), dimension));
        // At depth 6 the half width is 6, so x gives (4.9 + 6) / 12 * 4 = 3.63 and column 3.
        // Slices are evenly spaced: (6 - 1) / 9 * 8 = 4.44 gives slice 4.
        Assert.Equal(new Vector3Int(3, 2, 4), frustum.GetClusterIndex(new Vector3(4.9f, 0, 6), dimension));
        Frustum fromVector = new Vector4(2, 3, 4, 5);
        Assert.Equal(new Vector4(2, 3, 4, 5), (Vector4)fromVector);
    }

    [Fact]
    public void Cube_faces_and_texel_directions_agree()
    {
        Assert.Equal(CubemapFace.PositiveY, Geometry.CubemapFaceFromDirection(new Vector3(0, 1, 0)));
        Assert.Equal(CubemapFace.NegativeZ, Geometry.CubemapFaceFromDirection(new Vector3(0, 0, -1)));
        // When two components are equal, x wins over y, and in the next case z wins over x.
        Assert.Equal(CubemapFace.PositiveX, Geometry.CubemapFaceFromDirection(new Vector3(1, 1, 0)));
        Assert.Equal(CubemapFace.PositiveZ, Geometry.CubemapFaceFromDirection(new Vector3(1, 0, 1)));
        const int size = 8;
        for (var face = CubemapFace.PositiveX; face <= CubemapFace.NegativeZ; face++)
        {
            for (var i = 0; i < size * size; i++)
            {
                // Adding 0.5 aims at texel centres. They stay off the edges, where two faces tie
                // and the round trip could name the neighbour.
                var direction = Geometry.DirectionFromCubemapTexel(face, (i % size + 0.5f) / size, (i / size + 0.5f) / size);
                Assert.Equal(1, direction.Magnitude, Precision);
                Assert.Equal(face, Geometry.CubemapFaceFromDirection(direction));
            }
        }
    }

    [Fact]
    public void Small_geometry_functions()
    {
        var hit = Geometry.RayCast(new Vector3(0.2f, 0.3f, -2), Vector3.Forward, new Vector3(1, 0, 0), new Vector3(0, 1, 0), Vector3.Zero);

        // The result packs the distance in x and the weights along the two edges in y and z.
        Assert.Equal(new Vector3(2, 0.2f, 0.3f), hit);
        Assert.Equal(0.5f, Geometry.ComputeArea(Vector3.Zero, Vector3.Right, Vector3.Up));
        Assert.Equal(default, Geometry.EmptyBounds);
    }

    [Fact]
    public void Spot_cones_and_their_spheres()
    {
        var spot = new Spot(Vector3.Zero, new Vector3(0, 0, 2), 10, MathF.PI / 2);

        Assert.Equal(Vector3.Forward, spot.Direction);
        // At a half angle of 45 degrees the sphere is centred on the cone's base, 10 away, with
        // the base radius 10 * tan 45° = 10.
        Assert.Equal(new Vector4(0, 0, 10, 10), spot.GetSphere());
        var narrow = new Spot(Vector3.Zero, Vector3.Forward, 10, MathF.PI / 3).GetSphere();
        // A narrower cone gets the sphere through its tip and base rim: 10 / (2 * cos² 30°) = 20 /
        // 3, the same for the centre's distance and the radius.
        Assert.Equal(20f / 3, narrow.z, Precision);
        Assert.Equal(narrow.z, narrow.w, Precision);
        // The setters clamp: 4 radians is cut to MaxAngle and a negative range becomes 0.
        spot.Angle = 4;
        spot.Range = -1;
        Assert.Equal((Spot.MaxAngle, 0f), (spot.Angle, spot.Range));
        // This constructor takes the angle in degrees but Angle is in radians, so 60 reads back as
        // π / 3.
        var placed = new Spot(Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.AngleAxis(90, Vector3.Up), Vector3.One), 60, 4);
        Assert.True(placed.Position == new Vector3(1, 2, 3) && placed.Direction == Vector3.Right);
        Assert.Equal(MathF.PI / 3, placed.Angle, Precision);
    }

    [Fact]
    public void A_spot_comes_from_a_light_as_culling_sees_it_or_from_its_component_whatever_the_scale()
    {
        var light = new SceneNode("Spot").AddComponent<Light>();
        (light.Type, light.Range, light.SpotAngle) = (LightType.Spot, 4, 60);
        light.Transform.position = new Vector3(1, 2, 3);
        light.Transform.rotation = Quaternion.AngleAxis(90, Vector3.Up);
        // A scale of 3 stretches the axes of the light's matrix. The direction must still come out
        // with length 1 and the range stay 4.
        light.Transform.localScale = new Vector3(3, 3, 3);

        var fromComponent = new Spot(light);
        var fromCulling = new Spot(new VisibleLight(LightType.Spot, light.Transform.LocalToWorld, 4, 60, Color.White, light));

        foreach (var spot in new[] { fromComponent, fromCulling })
        {
            Assert.True(Vector3.Distance(spot.Position, new Vector3(1, 2, 3)) < Precision);
            Assert.True(Vector3.Distance(spot.Direction, Vector3.Right) < Precision);
            Assert.Equal(MathF.PI / 3, spot.Angle, Precision);
            Assert.Equal(4f, spot.Range);
        }
    }

    [Fact]
    public void Frames_boxes_and_small_matrices()
    {
        var frame = new Coordinates(Vector3.Forward);
        Assert.Equal(Vector3.Forward, frame.z);
        Assert.Equal(0, Vector3.Dot(frame.x, frame.y), Precision);
        Assert.Equal(new Vector3(0, 0, 1), frame.WorldToLocalMatrix.MultiplyPoint3x4(frame.LocalToWorldMatrix.MultiplyPoint3x4(Vector3.Forward)));

        var box = new Box2D(Vector2.Zero, new Vector2(2, 1));
        // A point inside moves to the nearest side: the top is 0.8 away and the right side 1.5.
        // The second argument of the box is its half size.
        Assert.Equal(new Vector2(0.5f, 1), box.GetClosestInSurface(new Vector2(0.5f, 0.2f)));
        Assert.Equal(new Vector2(2, 0), box.GetClosestInSurface(new Vector2(3, 0)));
        // From the centre the top and bottom are equally near, and the bottom is chosen.
        Assert.Equal(new Vector2(0, -1), box.GetClosestInSurface(Vector2.Zero));
        Assert.True(box.Contains(new Vector2(2, 1)));

        var matrix = new Matrix2x2(1, 2, 3, 4);
        // The four numbers are given row by row, so multiplying by (1, 0) picks the first column,
        // 1 and 3.
        Assert.Equal(new Vector2(1, 3), matrix * new Vector2(1, 0));
        // The determinant is 1 * 4 - 2 * 2 = 0, and a matrix without an inverse gives all zeros.
        Assert.Equal(default, new Matrix2x2(1, 2, 2, 4).Inverse);
        Assert.Equal(new Vector2(1, 0), matrix.Inverse * (matrix * new Vector2(1, 0)) * 1);
        Assert.Throws<IndexOutOfRangeException>(() => matrix.GetColumn(2));
        Assert.Equal(new Vector4(1, 3, 2, 4), (Vector4)matrix.Transpose);
    }

    [Fact]
    public void The_spiral_turns_by_the_golden_angle()
    {
        var spiral = new Sprial(1);

        // Each call to Next moves the spiral on, so the order of these two calls matters.
        var first = spiral.Next();
        var second = spiral.Next();

        Assert.Equal(1, first.Magnitude, Precision);
        Assert.Equal(1.5f, second.Magnitude, Precision);
        var turn = Vector2.SignedAngle(new Vector2(0, 1), first);
        Assert.Equal(-137.5f, turn, 0.1f);
        Assert.Equal(16, System.Runtime.CompilerServices.Unsafe.SizeOf<Sprial>());
    }

    [Fact]
    public void Samples_and_grid_indices()
    {
        using var grid = new NativeArray<Vector2>([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], Allocator.Job);

        // Each grid value is its own position, so the result shows where the sample fell. The
        // coordinate is scaled by the size, 0.25 * 2 = 0.5, halfway between two entries; at 1 it
        // is held at the last entry.
        Assert.Equal(new Vector2(0.5f, 0.5f), Sampler.SampleLinear(grid, 2, 2, 0.25f, 0.25f));
        Assert.Equal(new Vector2(1, 1), Sampler.SampleLinear(grid, 2, 2, 1, 1));
        Assert.Equal(new Vector3Int(1, 1, 1), IndexHelper.Remapping(7, new Vector3Int(2, 2, 2)));
        Assert.Equal(7, IndexHelper.Remapping(new Vector3Int(1, 1, 1), new Vector3Int(2, 2, 2)));
        // A cell outside the grid is brought back into it: the result is the last index, 7 = 1 + 2
        // + 4, and not 5 + 10 + 20.
        Assert.Equal(7, IndexHelper.Remapping(new Vector3Int(5, 5, 5), new Vector3Int(2, 2, 2)));
    }

    [Fact]
    public void Integer_vectors_wrap_and_shift()
    {
        var signed = new Vector4Int(-8, 8, int.MaxValue, 1);
        var unsigned = new Vector4UInt(0x80000000u, 8, uint.MaxValue, 1);

        // A signed shift keeps the sign, -8 to -4, while the unsigned one below brings in a zero
        // at the top.
        Assert.Equal(new Vector4Int(-4, 4, int.MaxValue / 2, 0), signed >> 1);
        Assert.Equal(new Vector4UInt(0x40000000u, 4, uint.MaxValue / 2, 0), unsigned >> 1);
        Assert.Equal(int.MinValue, (signed + 1).z);
        Assert.Equal(0u, (unsigned + 1u).Z);
        Assert.Equal(new Vector4Int(-2, 2, 0, 0), (Vector4Int)new Vector4(-2.7f, 2.7f, 0.2f, -0.2f));
        // -2.5 is cut to -2, which wraps to 2^32 - 2.
        Assert.Equal(uint.MaxValue - 1, ((Vector4UInt)new Vector4(-2.5f, 0, 0, 0)).X);
        Assert.Equal(new Vector4Int(-1, -1, -1, -1), new Vector4Int(uint.MaxValue, uint.MaxValue, uint.MaxValue, uint.MaxValue));
        // The shift count is taken modulo 32, as for a plain int, so 33 shifts by one.
        Assert.Equal(new Vector4Int(2, 2, 2, 2), new Vector4Int(1) << 33);
        Assert.Equal(new Vector4Int(3, 0, 0, 0), new Vector4Int(1, 0, 0, 0) | new Vector4Int(2, 0, 0, 0));
        Assert.Equal(new Vector4(6, 6, 6, 6), (Vector4)((Vector4UInt)3u * 2));
        Assert.Equal(MathConstants.Trigonometric.Sin30, MathF.Sin(MathF.PI / 6), 1e-6f);
    }
}

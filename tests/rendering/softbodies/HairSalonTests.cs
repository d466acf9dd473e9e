/*
 * Checks the arithmetic of hair strands: a strand's control points give a curve, and the curve, an
 * atlas frame and a gradient fill ranges of shared vertex, texture coordinate and colour arrays.
 * Entries come in pairs, one for either side of the strand, starting at a given offset. Strand
 * resets the control points before it calls InitData, and most tests then run on plain arrays
 * without a host. The last test hands finished arrays to a mesh.
 */
using Lumwick.Platform;
using Tarnel.Rendering.SoftBodies;

namespace Tarnel.Rendering.Tests.SoftBodies;

public sealed class HairSalonTests
{
    private static HairSalonCalculate Strand(int vertCount, bool flipped = false)
    {
        var strand = new HairSalonCalculate();
        strand.ResetControlPoints(1, 1);
        strand.InitData(vertCount, new float[vertCount][]);
        strand.flipped = flipped;
        return strand;
    }

    [Fact]
    public void A_reset_strand_rises_along_y_from_its_root_each_sample_a_little_deeper()
    {
        var strand = Strand(10);
        Assert.Equal(Vector3.Zero, strand.LagrangeStep(0));
        for (var i = 1; i < 10; i++)
        {
            var point = strand.LagrangeStep(i);
            Assert.Equal(0, point.x, 1e-5f);
            // Sample i sits at i / 10 of the strand, so the last one, 9, reaches 0.9 and not the
            // tip at 1.
            Assert.Equal(i / 10f, point.y, 1e-4f);
        }

        // Two spare entries precede the strand's ten, to show that an offset of 2 leaves the
        // entries before it alone.
        var vertices = new Vector3[12];
        var uvs = new Vector2[12];
        strand.UpdatePositions(vertices, uvs, length: 1, vertCount: 10, offset: 2, textureFrameIndex: 0, shaved: false, razored: false, width: 0.05f);

        // Pairs climb; the two entries of a pair lie either side of the spine, one width each way, and deeper towards the tip.
        for (var pair = 1; pair < 4; pair++)
        {
            // With the offset, pair 1 is entries 4 and 5, and it is compared with entry 2, the
            // start of the pair below.
            var (left, right) = (vertices[2 + 2 * pair], vertices[3 + 2 * pair]);
            Assert.True(left.y > vertices[2 * pair].y, $"pair {pair}");
            Assert.Equal(0.1f, (right - left).Magnitude, 1e-4f);
            Assert.True(left.z > vertices[2 * pair].z);
        }

        Assert.Equal(Vector3.Zero, vertices[0]);
        Assert.Equal(Vector3.Zero, vertices[1]);
    }

    [Fact]
    public void Segments_are_cut_from_the_root_and_stretched_from_the_tip_and_a_point_on_its_neighbour_is_left()
    {
        var strand = new HairSalonCalculate { controlPoints = [new(0, 0), new(0, 0.5f), new(0, 1), new(0, 1.5f)] };
        strand.LimitLength(1);
        // A length of 1 allows 0.25 for a segment. Working up from the root, the segments of 0.5
        // are cut to that, and the points beyond move along.
        Assert.Equal([new(0, 0), new(0, 0.25f), new(0, 0.5f), new(0, 0.75f)], strand.controlPoints);

        strand.controlPoints = [new(0, 0), new(0, 0.1f), new(0, 0.2f), new(0, 0.3f)];
        strand.EnsureMinimumLength(1);
        Assert.Equal(new Vector2(0, 0.25f), strand.controlPoints[1]);
        // Working from the tip, a point is set 0.25 from its neighbour's old place: the last goes
        // to 0.2 + 0.25 = 0.45 before the neighbour itself moves.
        Assert.Equal(new Vector2(0, 0.45f), strand.controlPoints[3]);

        strand.controlPoints = [new(0, 0), new(0, 0), new(0, 0), new(0, 0)];
        strand.EnsureMinimumLength(1);
        // Points that coincide give no direction to stretch in, so they stay where they are and do
        // not turn into NaN.
        Assert.All(strand.controlPoints, point => Assert.Equal(Vector2.Zero, point));
    }

    /// <summary>
    /// The atlas has 32 columns, and rows are counted down from 0.875 in steps of 0.125. Frame 33
    /// is column 1, row 1: u = 1/32 = 0.03125 and v = 0.75. Frame 287 is column 31 of row 8, which
    /// wraps round to row 0.
    /// </summary>
    [Theory]
    [InlineData(33, false, 0.03125f, 0.75f)]
    [InlineData(33, true, 0.03125f, 0.75f)]
    [InlineData(0, false, 0, 0.875f)]
    [InlineData(32 * 8 + 31, false, 0.96875f, 0.875f)]
    public void A_frame_picks_its_column_and_row_of_the_atlas(int frame, bool flipped, float u, float v0)
    {
        var strand = Strand(10, flipped);
        var uvs = new Vector2[10];
        strand.SetNormalUVS(uvs, frame, 10, 0);

        // For ten entries, the height of 0.124 is divided by three, so pair 3 sits 0.124 above
        // pair 0.
        var step = 0.124f / 3;
        for (var pair = 0; pair < 5; pair++)
        {
            var (even, odd) = (uvs[2 * pair], uvs[2 * pair + 1]);
            Assert.Equal(v0 + step * pair, even.y, 1e-6f);
            Assert.Equal(even.y, odd.y);
            // Flipping swaps the two sides of the column, which mirrors the strand's picture.
            Assert.Equal(flipped ? (u, u + 0.03125f) : (u + 0.03125f, u), (even.x, odd.x));
        }
    }

    [Fact]
    public void A_strand_of_fewer_than_six_entries_stays_on_the_row_s_lowest_line_and_shaved_ones_go_blank()
    {
        var strand = Strand(4);
        var uvs = new Vector2[4];
        strand.SetNormalUVS(uvs, 33, 4, 0);
        Assert.All(uvs, uv => Assert.Equal(0.75f, uv.y));

        strand.SetShavedUVS(uvs, 4, 0, razored: false);
        // A shaved strand ignores the frame: it spans the first column and climbs 1/64 per pair,
        // while a razored one collapses to a single point.
        Assert.Equal([new(0.03125f, 0), new(0, 0), new(0.03125f, 0.015625f), new(0, 0.015625f)], uvs);
        strand.SetShavedUVS(uvs, 4, 0, razored: true);
        Assert.All(uvs, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Fact]
    public void A_wet_strand_darkens_seven_tenths_of_the_way_to_black_and_now_only_copies_pair_colours()
    {
        var strand = Strand(10);
        var gradient = new Gradient();
        var root = new Color(1, 0, 0, 1);
        strand.InitColors(isBeard: false, root, gradient);
        Assert.Equal(5, gradient.colorKeys.Length);
        Assert.Equal((root, 0f), (gradient.colorKeys[0].color, gradient.colorKeys[0].time));
        // The first alpha key's time lies below zero, and the gradient must store it as given,
        // without clamping.
        Assert.Equal(-0.2666667f, gradient.alphaKeys[0].time, 1e-6f);

        var colors = new Color[10];
        strand.UpdateColors(colors, isBeard: false, gradient, root, wetFactor: 2, vertCount: 10, offset: 0, now: false);

        // Pointing straight up, the root keeps the root colour; every key is then 0.7 of the way to black.
        Assert.Equal(new Color(0.3f, 0, 0, 1), strand.lerpGradient.colorKeys[0].color);
        Assert.Equal(new Color(0, 0.3f, 0, 1), strand.lerpGradient.colorKeys[2].color);
        Assert.Equal(colors[0], colors[1]);
        // Entry 2 begins the second pair and takes the gradient at 2 / 10 = 0.2.
        Assert.Equal(strand.lerpGradient.Evaluate(0.2f), colors[2]);

        // Marks the odd entry of the second pair: with now set, the even entry must copy it and
        // not sample the gradient. The gradient is rebuilt undarkened, although wetFactor is still
        // 2.
        colors[3] = Color.White;
        strand.UpdateColors(colors, isBeard: false, gradient, root, wetFactor: 2, vertCount: 10, offset: 0, now: true);
        Assert.Equal(Color.White, colors[2]);
        Assert.Equal(new Color(1, 0, 0, 1), strand.lerpGradient.colorKeys[0].color);
    }

    [Fact]
    public void A_strand_lying_sideways_takes_the_next_key_s_colour_at_its_root()
    {
        var strand = Strand(10);
        // Moves the second control point level with the root, so the strand leaves it sideways;
        // the root key then turns from blue to the green of the next key.
        strand.controlPoints[1] = new Vector2(1, 0);
        var gradient = new Gradient();
        strand.InitColors(isBeard: false, Color.Blue, gradient);
        strand.UpdateColors(new Color[10], isBeard: false, gradient, Color.Blue, wetFactor: 0, vertCount: 10, offset: 0, now: false);
        Assert.True(Vector4.Distance(new Color(0, 1, 0, 1), strand.lerpGradient.colorKeys[0].color) < 1e-6f);
    }

    [Fact]
    public void The_head_mesh_takes_the_arrays_in_one_call()
    {
        using var host = new HeadlessHost();
        var renderer = new SceneNode("Head").AddComponent<SkinnedMeshRenderer>();
        // The arrays are written into the renderer's shared mesh, so one has to be in place before
        // the call.
        renderer.SharedMesh = new Mesh();
        HeadCalculate.UpdateMeshValues(renderer, [Color.Red, Color.Red], [Vector3.Zero, Vector3.Up], [Vector2.Zero, Vector2.One]);
        Assert.Equal([Vector3.Zero, Vector3.Up], renderer.SharedMesh.GetVertices());
        Assert.Equal([Color.Red, Color.Red], renderer.SharedMesh.GetColors());
        Assert.Equal([Vector2.Zero, Vector2.One], renderer.SharedMesh.GetUvs());
    }
}

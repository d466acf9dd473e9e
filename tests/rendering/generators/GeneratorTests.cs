/*
 * Checks two texture generators by the pixels they leave behind: compute noise in planes and
 * volumes, and the solid voxels of a mesh drawn slice by slice. A test fills a RenderTexture and
 * Slices reads it back as one float array per slice. Pairs then matches texels with their
 * neighbours, and Deviation and Correlation turn them into numbers held against loose limits,
 * since exact noise values are not fixed here. Other tests look at the recorded dispatch, the
 * clamped settings or the matrices and planes the voxels are built from.
 */
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests;

public sealed class GeneratorTests : Scene
{
    /// <summary>
    /// Looks the shader up at each use. The null-forgiving mark only quiets the compiler: a missing
    /// shader would surface as the ArgumentNullException of the NoiseGenerator constructor.
    /// </summary>
    private static ComputeShader NoiseShader => TarnelShaders.FindCompute("Hidden/Tarnel/NoiseGenerator")!;

    [Theory]
    [InlineData(NoiseGenerator.NoiseType.Value, 1)]
    [InlineData(NoiseGenerator.NoiseType.Value, 4)]
    [InlineData(NoiseGenerator.NoiseType.Gradient, 1)]
    [InlineData(NoiseGenerator.NoiseType.Gradient, 4)]
    [InlineData(NoiseGenerator.NoiseType.Voronoi, 1)]
    [InlineData(NoiseGenerator.NoiseType.Voronoi, 4)]
    [InlineData(NoiseGenerator.NoiseType.Simplex, 1)]
    [InlineData(NoiseGenerator.NoiseType.Simplex, 4)]
    public void Noise_fills_a_plane_or_a_volume_with_values_around_a_half_that_vary_smoothly(NoiseGenerator.NoiseType type, int depth)
    {
        // The generator's Depth and the texture's VolumeDepth are separate numbers: a Depth of 4
        // goes with a volume of 32 slices, a Depth of 1 with a flat 64 x 64 texture. RandomWrite
        // lets the compute shader write to either.
        var descriptor = depth == 1
            ? new RenderTextureDescriptor(64, 64, TextureFormat.RFloat) { RandomWrite = true }
            : new RenderTextureDescriptor(32, 32, TextureFormat.RFloat) { RandomWrite = true, Dimension = TextureDimension.Tex3D, VolumeDepth = 32 };
        var target = new RenderTexture(descriptor) { Name = "Noise" };
        var noise = new NoiseGenerator(NoiseShader) { Width = 4, Heigth = 4, Depth = depth, Fractionals = 2 };
        noise.Generate(target, descriptor, type);

        // Slices is lazy and reads from the graphics device while it is enumerated, so the list is
        // made once here for the several passes below.
        var values = Slices(target, descriptor).ToList();
        var all = values.SelectMany(slice => slice).ToArray();
        Assert.All(all, value => Assert.InRange(value, 0, 1));
        Assert.InRange(all.Average(), 0.4, 0.6);
        // A flat grey of 0.5 would pass both range checks above; the deviation rules it out.
        Assert.True(Deviation(all) > 0.05, $"the noise varies: deviation {Deviation(all)}");

        // A texel and the one beside it, and in a volume the one behind it, are close relations.
        var beside = values.SelectMany(slice => Pairs(slice, descriptor.Width, 1)).ToArray();
        // Unrelated texels would correlate by about 0, so 0.6 tells smooth noise from white noise.
        Assert.True(Correlation(beside) > 0.6, $"neighbours along x correlate by {Correlation(beside)}");
        if (depth > 1)
        {
            // Zipping the list with itself moved on by one pairs slice k with slice k + 1, then
            // texel with texel: 32 slices of 1024 texels give 31 x 1024 = 31744 pairs.
            var behind = values.Zip(values.Skip(1)).SelectMany(pair => pair.First.Zip(pair.Second)).ToArray();
            Assert.True(Correlation(behind) > 0.6, $"neighbours along z correlate by {Correlation(behind)}");
        }

        if (depth == 1)
        {
            var picture = Graphics.ReadPixels(target);
            Save(picture, "noise-" + type);
        }
    }

    [Theory]
    [InlineData(NoiseGenerator.NoiseType.Gradient, "dither")]
    [InlineData(NoiseGenerator.NoiseType.Value, "octaves")]
    [InlineData(NoiseGenerator.NoiseType.Simplex, "hurst")]
    [InlineData(NoiseGenerator.NoiseType.Voronoi, "smoothness")]
    public void Noise_settings_shape_it(NoiseGenerator.NoiseType type, string setting)
    {
        var descriptor = new RenderTextureDescriptor(64, 64, TextureFormat.RFloat) { RandomWrite = true };
        var target = new RenderTexture(descriptor);
        // Both runs share one target, so each must be read out before the next Generate overwrites
        // it. Single reads it at once, and also fails if there is more than one slice.
        float[] Make(NoiseGenerator noise)
        {
            noise.Generate(target, descriptor, type);
            return Slices(target, descriptor).Single();
        }

        // Plain and changed may differ in the tested setting alone. Hurst weighs octaves against
        // each other and needs several to show, so both of its runs use 4; the others start from
        // the default of 1.
        var plain = Make(new NoiseGenerator(NoiseShader) { Fractionals = setting == "hurst" ? 4 : 1 });
        var changed = Make(setting switch
        {
            "dither" => new NoiseGenerator(NoiseShader) { Dither = 1 },
            "octaves" => new NoiseGenerator(NoiseShader) { Fractionals = 5 },
            "hurst" => new NoiseGenerator(NoiseShader) { Fractionals = 4, Hurst = 0 },
            _ => new NoiseGenerator(NoiseShader) { Smoothness = 1 },
        });

        // Smoothness shifts the level of the values, so it is judged by the average and returns
        // before the comparison of neighbours.
        if (setting == "smoothness")
        {
            // Rounding off the minimum lowers the distances, most of all along the borders between cells.
            Assert.True(changed.Average() < plain.Average() - 0.02, $"{changed.Average()} against {plain.Average()}");
            return;
        }

        // Dither, more octaves and a lower Hurst exponent all make the noise rougher: neighbours agree less.
        var (smooth, rough) = (Correlation([.. Pairs(plain, 64, 1)]), Correlation([.. Pairs(changed, 64, 1)]));
        Assert.True(rough < smooth - 0.02, $"neighbours correlate by {rough} against {smooth}");
    }

    [Fact]
    public void Noise_repeats_across_the_texture_so_that_it_tiles()
    {
        var descriptor = new RenderTextureDescriptor(64, 64, TextureFormat.RFloat) { RandomWrite = true };
        var target = new RenderTexture(descriptor);
        // Four cells over 64 texels make 16 texels a cell, so the steps from 63 to 0 and from 31
        // to 32 both fall on a cell border and can be compared.
        new NoiseGenerator(NoiseShader) { Width = 4, Heigth = 4, Fractionals = 2 }.Generate(target, descriptor, NoiseGenerator.NoiseType.Gradient);
        var values = Slices(target, descriptor).Single();

        // The step from the last column to the first is as small as any step between neighbours.
        var wrapped = Enumerable.Range(0, 64).Average(y => System.Math.Abs(values[y * 64 + 63] - values[y * 64]));
        var inner = Enumerable.Range(0, 64).Average(y => System.Math.Abs(values[y * 64 + 31] - values[y * 64 + 32]));
        // The factor leaves room for chance between the two columns, and the 0.01 keeps the limit
        // above zero where the inner steps are tiny.
        Assert.True(wrapped < 3 * inner + 0.01, $"across the seam {wrapped}, inside {inner}");
    }

    /// <summary>
    /// The flat cases show groups of 8 x 8 texels, rounded up: 256 / 8 = 32, and 20 / 8 = 2.5
    /// becomes 3. The volume is dispatched as a single row, 64 x 64 x 64 / 4096 = 64 texels to a
    /// group. The undefined type 9 falls back to the Value kernel.
    /// </summary>
    [Theory]
    [InlineData(NoiseGenerator.NoiseType.Voronoi, 1, 256, 1, "Voronoi 32x32x1")]
    [InlineData(NoiseGenerator.NoiseType.Voronoi, 4, 64, 64, "Voronoi3D 4096x1x1")]
    [InlineData(NoiseGenerator.NoiseType.Gradient, 1, 20, 1, "Gradient 3x3x1")]
    [InlineData((NoiseGenerator.NoiseType)9, 1, 8, 1, "Value 1x1x1")]
    public void Noise_picks_its_kernel_by_type_and_cells_and_covers_the_target_with_groups(
        NoiseGenerator.NoiseType type, int depth, int side, int volume, string dispatch)
    {
        var descriptor = new RenderTextureDescriptor(side, side, TextureFormat.R8)
        {
            RandomWrite = true, Dimension = volume > 1 ? TextureDimension.Tex3D : TextureDimension.Tex2D, VolumeDepth = volume,
        };
        var target = new RenderTexture(descriptor);
        // The recorder has to be attached before Generate, or the dispatch would go unrecorded.
        // Single also fails on a second dispatch.
        var device = RecordingDevice.Attach();
        new NoiseGenerator(NoiseShader) { Depth = depth }.Generate(target, descriptor, type);
        Assert.Equal("dispatch " + dispatch, Assert.Single(device.Calls, call => call.StartsWith("dispatch", StringComparison.Ordinal)));
    }

    [Fact]
    public void Noise_settings_clamp_and_are_sent_as_given()
    {
        // Values out of range are pulled to the nearest limit and do not throw: 20 octaves become
        // 8, a Width of 0 and a Depth of -3 become 1, and a Dither of -1 becomes 0.
        var noise = new NoiseGenerator(NoiseShader) { Fractionals = 20, Width = 0, Heigth = 1, Depth = -3, Hurst = 2, Dither = -1, Smoothness = 5 };
        Assert.Equal((8, 1, 1, 1, 1f, 0f, 1f), (noise.Fractionals, noise.Width, noise.Heigth, noise.Depth, noise.Hurst, noise.Dither, noise.Smoothness));
        // Apart from the Width of 2, which is kept as given, these are the defaults that the other
        // tests rely on when they leave a setting out.
        Assert.Equal((2, 8, 1, 0.5f, 0f, 0.01f), (new NoiseGenerator(NoiseShader) { Width = 2 }.Width, new NoiseGenerator(NoiseShader).Heigth,
            new NoiseGenerator(NoiseShader).Fractionals, new NoiseGenerator(NoiseShader).Hurst, new NoiseGenerator(NoiseShader).Dither,
            new NoiseGenerator(NoiseShader).Smoothness));
        Assert.Throws<ArgumentNullException>(() => new NoiseGenerator(null!));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    public void The_voxels_of_a_sphere_follow_its_cross_section_slice_by_slice(int depth)
    {
        // RandomWrite is not set here, as the voxels are drawn into the slices as render targets
        // and not written by a compute shader.
        var descriptor = new RenderTextureDescriptor(depth, depth, TextureFormat.R8) { Dimension = TextureDimension.Tex3D, VolumeDepth = depth };
        var target = new RenderTexture(descriptor) { Name = "Voxels" };

        // Every slice starts grey, so that a slice left unwritten shows.
        using (var commands = CommandList.Rent("grey"))
        {
            for (var k = 0; k < depth; k++)
            {
                commands.SetRenderTarget(new RenderTargetId(target).AtSlice(k), BuiltinRenderTexture.None);
                commands.ClearTarget(ClearFlags.Color, new Color(0.5f, 0.5f, 0.5f, 1));
            }

            // The clears must run before Generate draws. Grey reads back as neither 0 nor 1, so
            // the check on each slice catches any texel left over.
            Graphics.Execute(commands);
        }

        using (var voxels = new VoxelGenerator(TarnelShaders.Find("Hidden/Tarnel/VoxelGenerator")!))
        {
            voxels.Generate(Primitives.Sphere, target, descriptor);
        }

        // The sphere is scaled to a diameter of 1; a texel is (1 + 3 / d) / d wide; slice k cuts it at its near plane.
        var texel = (1 + 3f / depth) / depth;
        // Read as bytes and divided by 255, a full texel is exactly 1, which allows the exact
        // comparisons below.
        var slices = Slices(target, descriptor, TextureFormat.Rgba8).ToList();
        var expected = Enumerable.Range(0, depth).Select(k =>
        {
            // The sphere's centre lies 2 units from the viewpoint, so z is the cut's distance from
            // the centre. With a radius of 0.5 the cut is a disc of area pi * (0.25 - z * z), and
            // dividing by a texel's area gives a count. At depth 16 a texel is 1.1875 / 16 =
            // 0.0742 wide, so a cut through the centre would fill about 143 texels.
            var z = VoxelGenerator.SlicePlanes(k, depth).Near - 2;
            return z * z < 0.25f ? MathF.PI * (0.25f - z * z) / (texel * texel) : 0;
        }).ToArray();
        var largest = expected.Max();
        for (var k = 0; k < depth; k++)
        {
            Assert.All(slices[k], value => Assert.True(value is 0 or 1, $"slice {k} holds {value}"));
            var filled = slices[k].Count(value => value == 1);
            // Wide slices may be off by a tenth of their own count. Those up to a third of the
            // widest get a tenth of the widest, since a tenth of almost nothing would allow no
            // error: with 143 at most, a slice of 40 may miss by 14.
            Assert.True(System.Math.Abs(filled - expected[k]) <= 0.1f * (expected[k] > largest / 3 ? expected[k] : largest),
                $"slice {k}: {filled} voxels, {expected[k]} expected");
        }

        // Stricter than the tolerance above, which would let a few stray voxels through where none
        // are expected.
        Assert.All(slices[^1], value => Assert.Equal(0, value));
        Save(Graphics.ReadPixels(new RenderTargetId(target).AtSlice(depth / 2)), "voxels-middle-" + depth);
    }

    [Fact]
    public void Voxels_need_a_volume_and_fit_the_bounds_into_it()
    {
        var descriptor = new RenderTextureDescriptor(16, 16, TextureFormat.R8);
        var target = new RenderTexture(descriptor);
        new VoxelGenerator(TarnelShaders.Find("Hidden/Tarnel/VoxelGenerator")!).Generate(Primitives.Sphere, target, descriptor);
        // Generate returns normally and reports the flat target as a failure. The text is compared
        // letter for letter, so it has to change here and in the generator together.
        Assert.Equal("VoxelGenerator::Generate-> volumeDepth muse be great to 1.", Assert.Single(TakeFailures()).Message);

        // Bounds of 2 x 1 x 1 in a volume of 64 cubed: the texel extent is (1, 1) and the scale a half.
        var model = VoxelGenerator.ModelMatrix(new Bounds(new Vector3(1, 2, 3), new Vector3(2, 1, 1)), new Vector2(1, 1));
        // The longest side, 2, must fit an extent of 1, hence a half. The origin then lands at
        // minus half the centre (1, 2, 3), which puts the centre of the bounds at the origin.
        Assert.Equal(0.5f, model.m00);
        Assert.Equal(new Vector3(-0.5f, -1, -1.5f), model.MultiplyPoint3x4(Vector3.Zero));

        // The near plane sweeps from before the mesh to half a step before the far plane.
        Assert.Equal((2 - 1.1875f / 2, 2 + 1.1875f / 2), VoxelGenerator.SlicePlanes(0, 16));
        // The extent at 16 slices is 1 + 3 / 16 = 1.1875. Its 15 steps are 1.1875 / 15 long, so
        // half a step is 1.1875 / 30.
        var (near, far) = VoxelGenerator.SlicePlanes(15, 16);
        Assert.Equal(far - 1.1875f / 30, near, 1e-5f);
    }

    private static IEnumerable<float[]> Slices(RenderTexture target, RenderTextureDescriptor descriptor, TextureFormat format = TextureFormat.RFloat)
    {
        for (var k = 0; k < descriptor.VolumeDepth; k++)
        {
            var id = descriptor.Dimension == TextureDimension.Tex3D ? new RenderTargetId(target).AtSlice(k) : new RenderTargetId(target);
            var picture = Graphics.ReadPixels(id, null, format);
            // The values are copied into an array before the picture is destroyed, which happens
            // once the caller asks for the next slice.
            yield return format == TextureFormat.RFloat ? picture.EditPixels<float>().ToArray() : [.. picture.GetPixels().Select(pixel => pixel.r / 255f)];
            picture.DestroyNow();
        }
    }

    private static IEnumerable<(float, float)> Pairs(float[] slice, int width, int step)
    {
        for (var i = 0; i + step < slice.Length; i++)
        {
            // Skips pairs that would join the end of one row to the start of the next: at width 64
            // and step 1, index 63 gives 63 + 1 = 64 and is left out, so a row yields 63 pairs.
            if (i % width + step < width)
            {
                yield return (slice[i], slice[i + step]);
            }
        }
    }

    private static double Deviation(float[] values)
    {
        var mean = values.Average();
        return System.Math.Sqrt(values.Average(value => (value - mean) * (value - mean)));
    }

    /// <summary>
    /// Pearson's coefficient: 1 when neighbours rise and fall together, about 0 when they are
    /// unrelated. Constant input divides zero by zero, and the resulting NaN fails any greater-than
    /// or less-than check.
    /// </summary>
    private static double Correlation((float A, float B)[] pairs)
    {
        var (meanA, meanB) = (pairs.Average(pair => pair.A), pairs.Average(pair => pair.B));
        var covariance = pairs.Average(pair => (pair.A - meanA) * (pair.B - meanB));
        var (a, b) = (System.Math.Sqrt(pairs.Average(pair => (pair.A - meanA) * (pair.A - meanA))), System.Math.Sqrt(pairs.Average(pair => (pair.B - meanB) * (pair.B - meanB))));
        return covariance / (a * b);
    }
}

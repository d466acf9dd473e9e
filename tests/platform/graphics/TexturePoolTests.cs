/*
 * Checks how render textures are pooled, created and read back, mostly by recording commands,
 * running them through Graphics.Execute and looking at the pixels or the failure that comes out.
 * The pool test depends on the order of its takes and releases, since each step decides which
 * object the next take must return.
 */
namespace Lumwick.Platform.Tests;

public sealed class TexturePoolTests : Stage
{
    private static readonly RenderTextureDescriptor Small = new(8, 8);

    [Fact]
    public void A_held_texture_keeps_its_content_across_frames_until_it_goes_back_to_the_pool()
    {
        var held = RenderTexture.GetTemporary(Small);
        using var commands = CommandList.Rent("held");
        commands.SetRenderTarget(held);
        commands.ClearTarget(ClearFlags.Color, Color.Blue);
        Graphics.Execute(commands);
        // The texture stays held for thirty frames, so a pool that reclaimed by age alone would
        // fail the two checks below.
        Host.Step(30);

        Assert.True(held.IsAlive());
        held.ReadBack().ShouldShow(2, 2, Color.Blue);
        RenderTexture.ReleaseTemporary(held);
        // A repeated release must change nothing. Were the texture queued twice, both takes below
        // would return the same object and NotSame would fail.
        RenderTexture.ReleaseTemporary(held);
        Assert.Same(held, RenderTexture.GetTemporary(Small));
        Assert.NotSame(held, RenderTexture.GetTemporary(Small));

        // The list still holds the clear to blue, so it is emptied before reuse. Releasing held
        // then lets the recorded GetTemporary pick it up, which shows that both routes draw on one
        // pool.
        commands.Clear();
        RenderTexture.ReleaseTemporary(held);
        commands.GetTemporary("_Again", Small);
        Graphics.Execute(commands);
        Assert.Same(held, Shader.Globals.GetTexture("_Again"));
    }

    [Fact]
    public void Half_float_targets_read_back_as_floats_and_bytes_stay_raw()
    {
        var half = new RenderTexture(new RenderTextureDescriptor(4, 4, TextureFormat.RgHalf));
        using var commands = CommandList.Rent("half");
        commands.SetRenderTarget(half);
        commands.ClearTarget(ClearFlags.Color, new Color(0.25f, -3, 0, 0));
        Graphics.Execute(commands);
        // The -3 survives only if nothing clamps to 0..1 on the way, and both numbers are exact in
        // half precision, so plain equality works.
        Assert.Equal(new Vector2(0.25f, -3), Graphics.ReadPixels(half, format: TextureFormat.RgFloat).EditPixels<Vector2>()[5]);

        var bytes = new Texture2D(3, 2, TextureFormat.R8);
        // Rows are 3 wide, so index 4 = 1 * 3 + 1 is pixel (1, 1).
        bytes.EditPixels<byte>()[4] = 200;
        Assert.Equal(6, bytes.EditPixels<byte>().Length);
        Assert.Equal(200, ((Color32)bytes.GetPixel(1, 1)).r);
        Assert.Equal(TextureFormat.Rgba8, new Texture2D(2, 2, TextureFormat.Argb4444).Format);
    }

    [Fact]
    public void A_slice_that_the_texture_lacks_is_named()
    {
        var layers = new RenderTexture(Small with { Dimension = TextureDimension.Tex2DArray, VolumeDepth = 2 })
        {
            Name = "layers",
        };
        using var commands = CommandList.Rent("slices");
        // VolumeDepth 2 leaves slices 0 and 1, so 2 is the first beyond the end.
        commands.SetRenderTarget(new RenderTargetId(layers).AtSlice(2));
        Graphics.Execute(commands);
        Assert.Contains("layers[2, mip 0]", TakeFailure());
    }

    [Theory]
    [InlineData(TextureDimension.Tex2D, 1, 2, false, false)]
    [InlineData(TextureDimension.Tex2D, 1, 4, true, false)]
    [InlineData(TextureDimension.Tex3D, 4, 4, false, false)]
    [InlineData(TextureDimension.Tex2D, 3, 1, false, false)]
    [InlineData(TextureDimension.Tex2DArray, 0, 1, false, false)]
    [InlineData(TextureDimension.Tex2D, 1, 4, false, true)]
    public void Impossible_textures_are_refused(
        TextureDimension dimension, int depth, int samples, bool mipmaps, bool randomWrite) =>
        Assert.Throws<ArgumentException>(() => new RenderTexture(new RenderTextureDescriptor(8, 8, Mipmaps: mipmaps)
        {
            Dimension = dimension, VolumeDepth = depth, Samples = samples, RandomWrite = randomWrite,
        }));

    [Fact]
    public void A_cube_must_be_square()
    {
        var oblong = new RenderTextureDescriptor(8, 4) { Dimension = TextureDimension.Cube };
        Assert.Throws<ArgumentException>(() => new RenderTexture(oblong));
        Assert.Equal(TextureDimension.Cube, new RenderTexture(Small with { Dimension = TextureDimension.Cube }).Dimension);
    }
}

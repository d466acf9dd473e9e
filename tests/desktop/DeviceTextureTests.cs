/*
 * Holds GlDevice.LiveTextures, a count and a byte total, to what a real window's device creates
 * and deletes. That figure is static, so each test takes a reading first and states later ones as
 * differences from it. Fill clears a target and reads a pixel back, which shows that a texture can
 * still be drawn into and not merely that it is counted.
 */
using Lumwick.Platform;

namespace Orvu.Desktop.Tests;

/// <summary>What a real window's device counts of the textures it holds, and what it lets go of when they are deleted.</summary>
public sealed class DeviceTextureTests
{
    /// <summary>
    /// A picture of this side in Rgba8 takes 32 * 32 * 4 = 4096 bytes, the step in which the byte
    /// totals below move.
    /// </summary>
    private const int Side = 32;
    private static readonly TextureShape Picture = new(Side, Side, TextureFormat.Rgba8);
    private static readonly TextureShape Depth = new(Side, Side, TextureFormat.Depth24Stencil8);
    private static readonly RectInt Whole = new(0, 0, Side, Side);

    [Theory]
    [InlineData("never drawn into")]
    [InlineData("drawn into, then another target")]
    [InlineData("the bound colour")]
    [InlineData("the bound depth and stencil")]
    [InlineData("bound for reading")]
    [InlineData("deleted twice")]
    public void A_deleted_texture_is_counted_out_once_and_leaves_the_others_drawable(string how)
    {
        using var window = new RealWindow("Device textures", 64, 64);
        var device = GlDevice.Current!;
        // Read once the window is open, so that textures the window made for itself are part of
        // the baseline.
        var before = GlDevice.LiveTextures;
        var (color, other) = (device.CreateTexture(Picture), device.CreateTexture(Picture));
        var deleted = how == "the bound depth and stencil" ? device.CreateTexture(Depth) : device.CreateTexture(Picture);
        switch (how)
        {
            case "drawn into, then another target":
                Fill(device, deleted, null, Color.Blue);
                device.BindTarget([new TargetSurface(other)], null);
                break;
            case "the bound colour":
                // Two colours are bound together, so the deletion takes one attachment away from a
                // target whose other one lives on.
                device.BindTarget([new TargetSurface(deleted), new TargetSurface(other)], null);
                break;
            case "the bound depth and stencil":
                // Fill does not unbind what it bound, so the depth texture is still attached when
                // it is deleted.
                Fill(device, color, deleted, Color.Blue);
                break;
            case "bound for reading":
                ((GlTexture)deleted).Bind(3);
                break;
        }

        deleted.Dispose();
        if (how == "deleted twice")
        {
            // The name of the deleted texture may be given to the next one made.
            var next = device.CreateTexture(Picture);
            // If the second call released the name again, it could take the new texture with it;
            // filling that one green shows it is still there.
            deleted.Dispose();
            Assert.Equal((Color32)Color.Green, Fill(device, next, null, Color.Green));
            next.Dispose();
        }

        // The two pictures that remain stand 2 * 4096 = 8192 bytes above the baseline. A deletion
        // counted twice would give one texture too few.
        Assert.Equal((before.Count + 2, before.Bytes + 2 * Side * Side * 4), GlDevice.LiveTextures);
        Assert.Equal((Color32)Color.Red, Fill(device, color, null, Color.Red));
        Assert.Equal((Color32)Color.Red, Fill(device, other, null, Color.Red));
        // The last Fill left a picture bound, so it is unbound before both are deleted.
        device.BindTarget([], null);
        color.Dispose();
        other.Dispose();
        Assert.Equal(before, GlDevice.LiveTextures);
    }

    [Fact]
    public void Textures_left_on_a_closed_window_are_counted_out_with_it_and_the_next_window_counts_its_own()
    {
        // No window of this test is open yet, so the baseline must be met again after each window
        // closes.
        var before = GlDevice.LiveTextures;
        using (var window = new RealWindow("Device textures", 64, 64))
        {
            // A render texture that outlives the window, as one kept across a change of device does.
            var kept = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.Rgba8, TextureFormat.Depth32));
            using (var commands = CommandList.Rent())
            {
                commands.SetRenderTarget(kept);
                commands.ClearTarget(ClearFlags.All, Color.Red);
                Graphics.Execute(commands);
            }

            window.Host.Step();
            // The colour and the depth make two; a lower bound leaves room for textures that the
            // window's own step creates.
            Assert.True(GlDevice.LiveTextures.Count >= before.Count + 2);
        }

        // The render texture was not destroyed, so only the closing of the window can have counted
        // it out.
        Assert.Equal(before, GlDevice.LiveTextures);
        Assert.Null(GlDevice.Current);
        using (var window = new RealWindow("Device textures", 64, 64))
        {
            var texture = GlDevice.Current!.CreateTexture(Picture);
            Assert.Equal((before.Count + 1, before.Bytes + Side * Side * 4), GlDevice.LiveTextures);
            texture.Dispose();
        }

        Assert.Equal(before, GlDevice.LiveTextures);
    }

    [Fact]
    public void A_resized_picture_is_counted_at_the_size_it_stands_at()
    {
        using var window = new RealWindow("Device textures", 64, 64);
        var target = new RenderTexture(new RenderTextureDescriptor(4, 4, TextureFormat.Rgba8, TextureFormat.None));
        var picture = new Texture2D(Side, Side);
        // Drawing once puts both textures on the device before the reading is taken.
        Graphics.Blit(picture, target);
        var before = GlDevice.LiveTextures;
        // 64x16 has as many pixels as 32x32, so the bytes alone could not show the change; the
        // count falls by one until the next Blit uploads the picture again.
        picture.Resize(2 * Side, Side / 2);
        Assert.Equal((before.Count - 1, before.Bytes - Side * Side * 4), GlDevice.LiveTextures);
        Graphics.Blit(picture, target);
        Assert.Equal((before.Count, before.Bytes), GlDevice.LiveTextures);
        picture.DestroyNow();
        target.DestroyNow();
        // Both are gone: 4096 bytes of the picture and 4 * 4 * 4 = 64 of the target.
        Assert.Equal((before.Count - 2, before.Bytes - Side * Side * 4 - 4 * 4 * 4), GlDevice.LiveTextures);
    }

    /// <summary>Clears a target to a colour and reads its first pixel back; a target that is gone cannot be completed.</summary>
    private static Color32 Fill(GlDevice device, IDeviceTexture color, IDeviceTexture? depth, Color with)
    {
        // The target stays bound on return, which callers rely on or undo themselves.
        device.BindTarget([new TargetSurface(color)], depth is null ? null : new TargetSurface(depth));
        device.SetViewport(Whole, Whole);
        device.Clear(ClearFlags.All, with, 1, 0);
        var pixel = new byte[4];
        device.ReadPixels(new RectInt(0, 0, 1, 1), TextureFormat.Rgba8, pixel);
        return new Color32(pixel[0], pixel[1], pixel[2], pixel[3]);
    }
}

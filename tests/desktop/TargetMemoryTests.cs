using Lumwick.Platform;

namespace Orvu.Desktop.Tests;

/// <summary>The driver's memory behind the textures that are drawn into, in a real window's device.</summary>
public sealed class TargetMemoryTests
{
    // A colour and a depth picture of 16 MiB each: far more than anything else that a few frames allocate or free.
    private const int Side = 2048;
    private const long Mebibyte = 1024 * 1024;

    [Fact]
    public void Pictures_drawn_into_and_destroyed_give_the_drivers_memory_back_while_the_screen_is_drawn()
    {
        using var window = new RealWindow("Target memory", 64, 64);
        Frame();
        var before = NativeHeap.InUse!.Value;
        for (var round = 0; round < 3; round++)
        {
            var color = new RenderTexture(new RenderTextureDescriptor(Side, Side, TextureFormat.Rgba8, TextureFormat.None));
            var depth = new RenderTexture(
                new RenderTextureDescriptor(Side, Side, TextureFormat.None, TextureFormat.Depth24Stencil8));
            using (var commands = CommandList.Rent())
            {
                commands.SetRenderTarget(color, depth);
                commands.ClearTarget(ClearFlags.All, Color.Red);
                Graphics.Execute(commands);
            }

            Frame();
            Assert.True(NativeHeap.InUse - before >= 30 * Mebibyte, $"{(NativeHeap.InUse - before) / Mebibyte} MiB held");
            color.DestroyNow();
            depth.DestroyNow();
            Frame();
            Assert.True(NativeHeap.InUse - before < 4 * Mebibyte, $"{(NativeHeap.InUse - before) / Mebibyte} MiB kept");
        }

        Assert.Empty(window.Host.Failures);

        // A read-back waits until the driver has drawn everything, and has let go of what its draws held.
        void Frame()
        {
            window.Host.Step();
            Graphics.ReadPixels(RenderTargetId.CameraTarget).DestroyNow();
        }
    }
}

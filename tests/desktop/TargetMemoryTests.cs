using Lumwick.Platform;

namespace Orvu.Desktop.Tests;

/// <summary>The driver's memory behind the textures that are drawn into, in a real window's device.</summary>
public sealed class TargetMemoryTests
{
    // A colour and a depth picture of 16 MiB each: far more than anything else that a few frames allocate or free.
    private const int Side = 2048;
    private const long Mebibyte = 1024 * 1024;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_drawn_into_and_destroyed_give_the_drivers_memory_back_while_the_screen_is_drawn(bool laidOnTheScreen)
    {
        using var window = new RealWindow("Target memory", 64, 64);
        Frame();

        // The first round compiles what the draws need, which the driver keeps.
        var before = 0L;
        Round(warmingUp: true);
        before = NativeHeap.InUse!.Value;
        for (var round = 0; round < 3; round++)
        {
            Round(warmingUp: false);
        }

        Assert.Empty(window.Host.Failures);

        void Round(bool warmingUp)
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

            if (laidOnTheScreen)
            {
                // As a picture of settled strokes is laid, with its depth.
                var laying = new Material(Shader.Find("Hidden/KeptBand")!);
                laying.SetTexture("_KeptDepth", depth);
                laying.SetVector("_KeptArea", new Vector4(-1, -1, 1, 1));
                Graphics.Blit(color, RenderTargetId.CameraTarget, laying);
                laying.DestroyNow();
            }

            Frame();
            var held = NativeHeap.InUse!.Value;
            color.DestroyNow();
            depth.DestroyNow();

            // The screen is drawn on, reading another texture, as the next scene does.
            var small = new RenderTexture(new RenderTextureDescriptor(4, 4, TextureFormat.Rgba8, TextureFormat.None));
            Graphics.Blit(small, RenderTargetId.CameraTarget);
            small.DestroyNow();
            Frame();
            var (givenBack, kept) = (held - NativeHeap.InUse!.Value, NativeHeap.InUse!.Value - before);
            Assert.True(
                warmingUp || (givenBack >= 30 * Mebibyte && kept < 2 * Mebibyte),
                $"{givenBack / Mebibyte} MiB given back, {kept / Mebibyte} MiB kept");
        }

        // A read-back waits until the driver has drawn everything, and has let go of what its draws held.
        void Frame()
        {
            window.Host.Step();
            Graphics.ReadPixels(RenderTargetId.CameraTarget).DestroyNow();
        }
    }
}

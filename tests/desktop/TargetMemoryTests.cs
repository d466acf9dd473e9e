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

    [Fact]
    public void Pictures_of_a_busy_scene_give_the_drivers_memory_back_once_the_scene_is_left()
    {
        using var window = new RealWindow("Target memory", 64, 64);
        using var freed = new FreedMemory();
        Frame();

        // A first visit with small pictures compiles what the draws need, which the driver keeps.
        Visit(side: 64);
        var before = NativeHeap.InUse!.Value;
        var givenBack = Visit(Side);
        var kept = NativeHeap.InUse!.Value - before;
        Assert.True(givenBack >= 50 * Mebibyte && kept < 4 * Mebibyte, $"{givenBack / Mebibyte} MiB given back, {kept / Mebibyte} MiB kept");
        Assert.Empty(window.Host.Failures);

        // Pictures drawn one after another, each read into a small one, keep the driver's batches of work busy at once, as a
        // room that lays its pictures does; they are destroyed, and the screen is drawn on while the room is left.
        long Visit(int side)
        {
            var room = Scenes.Create("room");
            var pictures = new List<RenderTexture>();
            var small = new RenderTexture(new RenderTextureDescriptor(4, 4, TextureFormat.Rgba8, TextureFormat.None));
            for (var i = 0; i < 4; i++)
            {
                var picture = new RenderTexture(new RenderTextureDescriptor(side, side, TextureFormat.Rgba8, TextureFormat.None));
                pictures.Add(picture);
                using var commands = CommandList.Rent();
                commands.SetRenderTarget(picture);
                commands.ClearTarget(ClearFlags.All, Color.Red);
                Graphics.Execute(commands);
                Graphics.Blit(picture, small);
            }

            Frame();
            var inUse = NativeHeap.InUse!.Value;
            pictures.ForEach(static picture => picture.DestroyNow());
            Scenes.UnloadAsync(room);
            for (var frame = 0; frame <= FreedMemory.FramesAfterUnload; frame++)
            {
                Graphics.Blit(small, RenderTargetId.CameraTarget);
                Frame();
                freed.AfterFrame();
            }

            small.DestroyNow();
            Assert.True(freed.Returns > 0);
            return inUse - NativeHeap.InUse!.Value;
        }

        void Frame()
        {
            window.Host.Step();
            Graphics.ReadPixels(RenderTargetId.CameraTarget).DestroyNow();
        }
    }
}

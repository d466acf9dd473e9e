/*
 * Calls AfterFrame by hand and reads the Returns count: zero without an unload, one when
 * FramesAfterUnload frames have followed an unload, and no more after that.
 */
using Lumwick.Platform;

namespace Orvu.Desktop.Tests;

public sealed class FreedMemoryTests
{
    [Fact]
    public void Memory_is_given_back_once_a_while_after_a_scene_is_left_and_not_at_other_frames()
    {
        using var host = new HeadlessHost();
        using var freed = new FreedMemory();
        var room = Scenes.Create("room");
        Frames(FreedMemory.FramesAfterUnload * 2);
        Assert.Equal(0, freed.Returns);

        Scenes.UnloadAsync(room);
        host.Step();
        // Stops one frame short, so that the single call after it must be the one that raises the
        // count.
        Frames(FreedMemory.FramesAfterUnload - 1);
        Assert.Equal(0, freed.Returns);
        Frames(1);
        Assert.Equal(1, freed.Returns);
        Frames(FreedMemory.FramesAfterUnload * 2);
        Assert.Equal(1, freed.Returns);
        Assert.Empty(host.Failures);

        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                freed.AfterFrame();
            }
        }
    }
}

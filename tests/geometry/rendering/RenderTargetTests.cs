/*
 * Checks the value types that name render targets and shader properties, and the rule for a valid
 * buffer descriptor. Each test builds its own values and compares them directly; the tests share
 * no state.
 */
using Tarnel.Rendering;

namespace Tarnel.Tests.Rendering;

public sealed class RenderTargetTests
{
    [Fact]
    public void Targets_compare_by_id_where_both_know_one_and_else_by_identifier()
    {
        using var host = new HeadlessHost();
        var texture = new RenderTexture(4, 4);
        var id = PropertyId.Of("_Targets");
        Assert.True(new RenderTarget("_Targets") == new RenderTarget("_Targets"));
        // A target made from a name equals one made from that name's property id, so the two forms
        // can be mixed in comparisons.
        Assert.True(new RenderTarget("_Targets") == new RenderTarget(new RenderTargetId(id)));
        Assert.True(RenderTarget.CameraTarget == new RenderTarget(-1));
        Assert.False(RenderTarget.CameraTarget == new RenderTarget(texture));
        Assert.True(new RenderTarget(texture) == (RenderTarget)texture);
        // Equals(object) does not convert its argument, so a bare texture is unequal although the
        // cast texture above is equal.
        Assert.False(new RenderTarget(texture).Equals((object)texture));
        Assert.Equal(-2, (int)RenderTarget.None);
        Assert.Equal(BuiltinRenderTexture.None, (RenderTargetId)RenderTarget.None);
    }

    [Fact]
    public void A_swappable_pair_swaps_its_own_copy()
    {
        var pair = new SwappableRenderTarget("_A", "_B");
        // Assignment copies both buffers, so swapping pair leaves copy still reading _A.
        var copy = pair;
        pair.Swap();
        Assert.Equal(new RenderTarget("_B"), pair.ReadBuffer);
        Assert.Equal(new RenderTarget("_A"), pair.WriteBuffer);
        Assert.Equal(new RenderTarget("_A"), copy.ReadBuffer);
        pair.Swap();
        Assert.Equal(new RenderTarget("_A"), pair.ReadBuffer);
    }

    [Fact]
    public void The_allocator_hands_out_the_same_ids_after_a_reset()
    {
        var allocator = new ShaderIdAllocator("RenderBuffer");
        int[] first = [allocator.Get(), allocator.Get()];
        // The reset restarts the sequence: the next two calls repeat ids 0 and 1, and the third
        // gives RenderBuffer_2.
        allocator.Reset();
        Assert.Equal(first, new[] { allocator.Get(), allocator.Get() });
        Assert.Equal("RenderBuffer_2", new PropertyId(allocator.Get()).Name);
        Assert.Equal("RenderBuffer_0", new PropertyId(first[0]).Name);
    }

    [Theory]
    [InlineData(1, 16, true)]
    [InlineData(1, 15, false)]
    [InlineData(0, 64, false)]
    public void A_buffer_descriptor_needs_an_element_of_16_bytes(int count, int stride, bool valid) =>
        Assert.Equal(valid, new GraphicsBufferDescriptor(count, stride, GraphicsBufferTarget.Structured).IsValid);
}

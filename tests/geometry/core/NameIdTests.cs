/*
 * Checks the registry that maps names to consecutive integer ids and the calculation of batch
 * sizes for parallel loops. A new NameRegistry allows exact ids to be compared, while the shared
 * one behind Core may already hold names, so only differences between ids are checked there.
 */
namespace Tarnel.Tests;

public sealed class NameIdTests
{
    [Fact]
    public void Names_get_ids_in_the_order_first_asked_for_and_keep_them()
    {
        var registry = new NameRegistry();

        Assert.Equal(0, registry.GetID("_SourceTexture"));
        Assert.Equal(1, registry.GetID(""));
        Assert.Equal(0, registry.GetID("_SourceTexture"));
        Assert.Equal(2, registry.GetID("_sourcetexture"));
        // Null returns -1 and uses up no number, as the next new name still gets 3. The empty
        // string is an ordinary name.
        Assert.Equal(-1, registry.GetID(null));
        Assert.Equal(3, registry.GetID("Hidden/Tarnel/Copy"));
    }

    [Fact]
    public void The_shared_registry_hands_out_consecutive_ids_and_knows_its_own_message()
    {
        var first = Core.GetID(nameof(The_shared_registry_hands_out_consecutive_ids_and_knows_its_own_message));
        var second = Core.GetID(first + "/next");

        Assert.Equal(first + 1, second);
        Assert.Equal(Core.GetID("ON_RENDER_PIPELINE_CHANGE"), Core.Events.RENDER_PIPELINE_CHANGE);
        Assert.Equal(-1, Core.GetID(null));
    }

    /// <summary>
    /// The length is divided by the processor count, rounded down and kept at 1 or more: 100 / 8
    /// gives 12, while 15 and -5 both give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(15, 1)]
    [InlineData(-5, 1)]
    [InlineData(16, 2)]
    [InlineData(100, 12)]
    public void Batch_size_with_eight_processors(int length, int batch) =>
        Assert.Equal(batch, Core.ComputeInnerloopBatchCount(length, processors: 8));

    [Fact]
    public void Batch_size_is_at_least_one_on_the_device() =>
        Assert.Equal(1, Core.ComputeInnerloopBatchCount(ApplicationInfo.ProcessorCount));
}

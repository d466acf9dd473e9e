using Lumwick.Platform;
using static CobaltMarten.ItemFromListRandomizer;

namespace CobaltMarten.Tests;

public sealed class RandomizerTests
{
    public RandomizerTests() => SharedRandom.Seed(1);

    [Theory]
    [InlineData(Mode.Ordered, "1231")]
    [InlineData(Mode.RevereseOrdered, "3213")]
    public void Ordered_picks_wrap_around(Mode mode, string picks) => Assert.Equal(picks, string.Concat(Pick(mode, [1, 2, 3], 4)));

    [Fact]
    public void An_empty_list_gives_the_default() =>
        Assert.All(Enum.GetValues<Mode>(), mode => Assert.Equal([0, 0], Pick(mode, [], 2)));

    [Fact]
    public void Exclusive_rounds_hold_every_item_and_never_repeat_across_their_boundary()
    {
        var picks = Pick(Mode.Exclusive, [1, 2, 3], 300);
        Assert.All(picks.Chunk(3), round => Assert.Equal([1, 2, 3], round.Order()));
        Assert.DoesNotContain(picks.Zip(picks.Skip(1)), pair => pair.First == pair.Second);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0.12f)]
    [InlineData(0.525f)]
    [InlineData(1)]
    public void The_growing_chance_holds_on_average(float chance)
    {
        var draws = Draw(new AdvancedPossibility { possibility = VRef.Basic.Float(chance) }, 20_000);
        Assert.Equal(chance, draws.Average(hit => hit ? 1f : 0), 0.01f);
    }

    private static List<int> Pick(Mode mode, List<int> items, int count) =>
        Draw(new ItemFromListRandomizerInt { mode = mode, source = VRef.Basic.IntList(items) }, count);

    private static List<T?> Draw<T>(IValueRandomizer<T> randomizer, int count) =>
    [
        .. Enumerable.Range(0, count).Select(_ =>
        {
            randomizer.Generate();
            return randomizer.LastValue.Value;
        }),
    ];
}

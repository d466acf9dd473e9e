/*
 * Checks the randomizers, both the values they draw and the type rules that say where one fits.
 * The constructor seeds the shared source before each test, which keeps the draws repeatable. Pick
 * and Draw turn a randomizer into a list of draws, while the last two tests ask the utilities
 * about types directly.
 */
using System.Reflection;
using Lumwick.Platform;
using static CobaltMarten.ItemFromListRandomizer;

namespace CobaltMarten.Tests;

public sealed class RandomizerTests
{
    public RandomizerTests() => SharedRandom.Seed(1);

    [Theory]
    [InlineData(Mode.Ordered, "1231")]
    [InlineData(Mode.RevereseOrdered, "3213")]
    public void Ordered_picks_wrap_around(Mode mode, string picks) =>
        Assert.Equal(picks, string.Concat(Pick(mode, [1, 2, 3], 4)));

    [Fact]
    public void An_empty_list_gives_the_default() =>
        Assert.All(Enum.GetValues<Mode>(), mode => Assert.Equal([0, 0], Pick(mode, [], 2)));

    [Fact]
    public void Exclusive_rounds_hold_every_item_and_never_repeat_across_their_boundary()
    {
        // This makes 100 rounds of three: the chunks show that a round holds each item once, and
        // the pairs of neighbours also span the boundaries between rounds.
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
        // At 0.12, about 2,400 of the 20,000 draws should hit; the tolerance of 0.01 allows 200
        // either way.
        Assert.Equal(chance, draws.Average(hit => hit ? 1f : 0), 0.01f);
    }

    [Fact]
    public void The_filter_of_a_field_admits_the_randomizers_that_its_instruction_can_use()
    {
        var scale = FilterOf<IN_InstantiateSceneNode>("scaleRandomizer").ValueTypes!;
        var pick = FilterOf<IN_MultiNumberOperation>("randomizer").BaseTypes!;
        Type[] candidates = [typeof(FloatRangeRandomizer), typeof(ItemFromListRandomizerVector3), typeof(ColorRGBRandomizer)];

        // The scale filter goes by the type of value and takes float as well as Vector3, while the
        // other goes by base type and takes just the list randomizer.
        Assert.Equal([true, true, false], candidates.Select(type => ValueRandomizerUtil.IsValueTypeInFilter(type, scale)));
        Assert.Equal([false, true, false], candidates.Select(type => ValueRandomizerUtil.IsBaseTypeInFilter(type, pick)));
    }

    /// <summary>
    /// With throws set, a mismatch such as int against a float list still gives false; the
    /// exception is for a type that is no randomizer, here string.
    /// </summary>
    [Fact]
    public void A_randomizer_matches_variables_and_lists_of_its_kind()
    {
        var ints = typeof(IntRangeRandomizer);

        Assert.True(RandomizerUtil.IsValueTypeMatch(ints, typeof(IntRef), throws: true));
        Assert.True(RandomizerUtil.IsElementTypeMatch(ints, typeof(IntListRef), throws: true));
        Assert.False(RandomizerUtil.IsElementTypeMatch(ints, typeof(FloatListRef), throws: true));
        Assert.False(RandomizerUtil.IsElementTypeMatch(ints, typeof(IntRef), throws: false));
        Assert.Throws<ArgumentException>(() => RandomizerUtil.IsValueTypeMatch(typeof(string), typeof(IntRef), throws: true));
    }

    private static RandomizerFilterAttribute FilterOf<T>(string field) =>
        typeof(T).GetField(field)!.GetCustomAttribute<RandomizerFilterAttribute>()!;

    private static List<int> Pick(Mode mode, List<int> items, int count) =>
        Draw(new ItemFromListRandomizerInt { mode = mode, source = VRef.Basic.IntList(items) }, count);

    /// <summary>
    /// Generate must run before LastValue is read. The list is filled at once, since a lazy
    /// sequence would draw anew whenever it was enumerated.
    /// </summary>
    private static List<T?> Draw<T>(IValueRandomizer<T> randomizer, int count) =>
    [
        .. Enumerable.Range(0, count).Select(_ =>
        {
            randomizer.Generate();
            return randomizer.LastValue.Value;
        }),
    ];
}

/*
 * Checks how save paths are built from segments, how a node's path and serializer are found
 * through its parents, and how ids, dictionary keys and pooled items behave. The tests build their
 * own objects and share no fields. The converter registry is static, though, so the test that
 * registers a converter for long also removes it again. LongKeys serves as that converter, and its
 * prefix shows which instance wrote a text.
 */
namespace Tidewrack.Tests;

public sealed class PathTests
{
    /// <summary>
    /// The type chooses the separator put before a segment: '.' for a member and '/' for an entry.
    /// The first segment gets none, so "R" pushed as an entry still gives "R.Items/7".
    /// </summary>
    private const PathBuilder.Type Member = PathBuilder.Type.Property;
    private const PathBuilder.Type Entry = PathBuilder.Type.Collection;

    [Fact]
    public void Segments_bring_their_own_separator_and_take_it_away_again()
    {
        var path = new PathBuilder().Push("R", Entry).Push("Items", Member).Push("7", Entry);
        var copy = new PathBuilder();
        path.CopyTo(copy);

        Assert.Equal(("R.Items/7", "Items"), (copy.ToString(), copy.GetSegmentString(^2)));
        // Builders are equal by content, and their hash is that of the whole path text, so a path
        // can be matched against plain characters.
        Assert.Equal((path, path.GetHashCode()), (copy, SvHelper.GetHashCodeFromSpan<char>("R.Items/7")));
        // Tuple elements are evaluated from left to right, so PopString has removed "7" and set
        // joint before the remaining path is read.
        Assert.Equal(("7", Entry, "R.Items"), (path.PopString(out var joint), joint, path.ToString()));
        Assert.True(path.Pop().Pop().IsEmpty);
        Assert.Equal("no more segments", Assert.Throws<InvalidOperationException>(path.Pop).Message);
    }

    [Fact]
    public void A_segment_pushed_as_a_string_is_given_back_as_that_string_and_one_pushed_as_characters_as_a_new_one()
    {
        // Creates a string object distinct from any literal "77", so Assert.Same holds only if the
        // builder kept this very reference.
        var id = new string('7', 2);
        var path = new PathBuilder().Push("R", Member).Push(id, Entry);
        var copy = new PathBuilder();
        path.CopyTo(copy);

        Assert.Same(id, path.GetSegmentString(^1));
        Assert.Same(id, copy.GetSegmentString(^1));

        // The same text now comes as characters at the same depth. The builder must not hand back
        // the string it remembered for the popped segment.
        path.Pop().Push("77".AsSpan(), Entry);
        Assert.Equal(("77", "R/77"), (path.GetSegmentString(^1), path.ToString()));
        Assert.NotSame(id, path.GetSegmentString(^1));
        Assert.Equal("R", path.GetSegmentString(0));
    }

    [Theory]
    [InlineData("abcd", "e", typeof(IndexOutOfRangeException))]
    [InlineData("ab", "cd", typeof(ArgumentException))]
    [InlineData("ab", "", typeof(ArgumentNullException))]
    public void A_refused_push_changes_nothing(string first, string second, Type error)
    {
        // Four characters fit. "abcd" leaves no room for a separator. "ab" leaves two places, so
        // the separator fits but "cd" does not, and that separator must not remain. An empty
        // segment is refused as well.
        var path = new PathBuilder(4).Push(first, Member);

        Assert.Throws(error, () => path.Push(second, Member));

        Assert.Equal(first, path.ToString());
    }

    [Fact]
    public void A_node_without_an_id_is_reported_with_its_parents_path()
    {
        var child = new Leaf();
        child.SetParent(new Leaf { SvId = "R" });

        // This overload of Throws compares the string with the exception's ParamName, where the
        // one-string constructor of ArgumentNullException puts its text. ToString is needed
        // because a lambda can't return a span as an object.
        Assert.Throws<ArgumentNullException>(
            "The child object of R has a empty SvId", () => SvHelper.GetSavePathAsSpan(child, new PathBuilder()).ToString());
    }

    [Fact]
    public void The_search_for_a_serializer_gives_up_after_a_hundred_nodes()
    {
        var chain = Enumerable.Range(0, 101).Select(_ => new Leaf()).ToList();
        for (var i = 1; i < chain.Count; i++)
            chain[i].SetParent(chain[i - 1]);

        // chain[^2] is the hundredth node, so the search passes 100 nodes and finds nothing. The
        // last node needs a 101st step and throws. The exception can be caught here because code
        // throws it; a real stack overflow would end the process.
        Assert.Null(SvHelper.GetSerializer(chain[^2]));
        Assert.Throws<StackOverflowException>(() => SvHelper.GetSerializer(chain[^1]));
    }

    [Theory]
    [InlineData(0u, "0100002b", "02000056")]
    [InlineData(uint.MaxValue - 1, "feffffd5", "00000000")]
    public void Generated_ids_follow_the_counter(uint counter, string first, string second)
    {
        // The second case starts one below uint.MaxValue, so two calls take the counter to the end
        // of its range, and the ids must still come without an overflow error.
        var generator = new DefaultIdGenerator(counter);

        Assert.Equal((first, second), (generator.GetId(), generator.GetId()));
    }

    [Theory]
    [InlineData(" 42 ", 42, null)]
    [InlineData("+42", 42, null)]
    [InlineData("-2147483648", int.MinValue, null)]
    [InlineData("4x", 0, typeof(FormatException))]
    [InlineData("2147483648", 0, typeof(OverflowException))]
    [InlineData(null, 0, typeof(ArgumentNullException))]
    public void Integer_keys_are_read_back_from_their_decimal_text(string? text, int key, Type? error)
    {
        var converter = SvIdConverter.GetConverter<int>()!;
        if (error is not null)
            Assert.Throws(error, () => converter.ConvertFrom(text!));
        else
            Assert.Equal((key, text!.Trim().TrimStart('+')), (converter.ConvertFrom(text), converter.ConvertTo(key)));
    }

    [Theory]
    [InlineData(42, "42", true)]
    [InlineData(int.MinValue, "-2147483648", true)]
    [InlineData(42, "042", false)]
    [InlineData(42, "+42", false)]
    [InlineData(4, "42", false)]
    [InlineData(0, "", false)]
    public void A_key_knows_its_id_only_in_the_text_it_is_written_as(int key, string id, bool isId)
    {
        // The id must match the written text exactly. "042" would parse as 42 but is not its id.
        Assert.Equal(isId, SvIdConverter.GetConverter<int>()!.IsIdOf(key, id));
        Assert.Equal(isId, SvIdConverter.GetConverter<string>()!.IsIdOf($"{key}", id));
        // LongKeys declares no IsIdOf, so the cast is needed to reach the interface's default
        // implementation.
        Assert.Equal(isId, ((ISvIdConverter<long>)new LongKeys("")).IsIdOf(key, id));
    }

    [Fact]
    public void A_stored_item_whose_id_is_not_its_keys_text_is_given_that_text()
    {
        var node = new Node { SvId = "N" };
        var (exact, padded) = (new Node { SvId = "1" }, new Node { SvId = "02" });
        var exactId = exact.SvId;

        // Under key 1 the id "1" already matches and keeps its string object. Under key 2 the id
        // "02" differs from "2" and is replaced.
        node.Children.Set(new() { [1] = exact, [2] = padded });

        Assert.Same(exactId, exact.SvId);
        Assert.Equal("2", padded.SvId);
    }

    [Fact]
    public void Key_converters_serve_their_exact_type_and_a_removed_one_stays_removed()
    {
        Assert.Equal("", SvIdConverter.GetConverter<string>()!.ConvertTo(""));
        Assert.Null(SvIdConverter.GetConverter<long>());
        Assert.Null(SvIdConverter.GetConverter<int?>());

        SvIdConverter.RegisterConverter<long>(new LongKeys("first"));
        // A second registration for the same type replaces the first, which the prefix in
        // "second7" proves.
        SvIdConverter.RegisterConverter<long>(new LongKeys("second"));
        Assert.Equal("second7", SvIdConverter.GetConverter<long>()!.ConvertTo(7));

        SvIdConverter.UnregisterConverter<long>();
        Assert.Null(SvIdConverter.GetConverter<long>());
        // With no converter for its key type, the dictionary is refused on construction, before it
        // holds any entry.
        Assert.Throws<NotSupportedException>(() => new ObservableDictionary<long, int>("Scores", [], saveSeparately: false));
    }

    [Fact]
    public void A_pool_keeps_no_more_than_its_limit_and_a_scope_returns_its_item_once()
    {
        var (made, returned) = (0, 0);
        var pool = new DefaultObjectPool<string>(() => $"{made++}", _ => returned++, maximumRetained: 2);
        // Creates item "0". Only the first Dispose returns it, and "kept" fills the second place.
        // "dropped" exceeds the limit of two, yet its return callback still runs, which makes
        // three. The pool then gives "0" and "kept" and has to create "1".
        var scope = pool.Get(out _);
        scope.Dispose();
        scope.Dispose();
        pool.Return("kept");
        pool.Return("dropped");

        Assert.Equal(3, returned);
        Assert.Equal(["0", "kept", "1"], [pool.Get(), pool.Get(), pool.Get()]);
    }

    private sealed class LongKeys(string prefix) : ISvIdConverter<long>
    {
        public string ConvertTo(long value) => prefix + value;

        /// <summary>
        /// Cuts the prefix off by length alone, so the text must come from ConvertTo with the same
        /// prefix.
        /// </summary>
        public long ConvertFrom(string str) => long.Parse(str[prefix.Length..]);
    }
}

/*
 * Checks the exact text LWJson.Serialize produces for scalars, engine types, dates, records and
 * indented output, and that cycles end in an exception. Apart from the cycle test, the tests
 * compare complete strings, so spacing, member order and the number of digits are all fixed by
 * them. Node serves both the choice of members and the self-reference.
 */
namespace Lumwick.Zorv.Tests;

public class JsonWritingTests
{
    /// <summary>
    /// The 0.9 shows that a fraction of a second is cut and not rounded: the Unix form gives 10,
    /// not 11.
    /// </summary>
    private static readonly DateTime TenPastEpoch = DateTime.UnixEpoch.AddSeconds(10.9);

    /// <summary>
    /// Whole floating-point values such as 2 keep a decimal part, 2.0, and non-finite ones become
    /// null, as JSON has no form for them. Vector components get three decimals, so 1.0005 is
    /// written as 1.001, while a quaternion keeps more digits. A TimeSpan is written in
    /// milliseconds, 1.5 seconds as 1500.
    /// </summary>
    public static TheoryData<object?, string> Forms => new()
    {
        { "\t\"é/\u007f", "\"\\t\\\"\\u00e9/\\u007f\"" },
        { 'A', "\"A\"" },
        { new object[] { 2.0, 0.1, 0.1f, 5m, -7L, true, DayOfWeek.Tuesday }, "[2.0,0.1,0.1,5.0,-7,true,2]" },
        { new object[] { 1f / 3, 1.0 / 3, 1e20, 1e7f, 1e-5f }, "[0.333333343,0.33333333333333331,1E+20,1E+07,1E-05]" },
        { new object[] { double.NaN, float.PositiveInfinity, new Vector2(float.NaN, 0) },
          """[null,null,{"x":null,"y":0.000}]""" },
        { new Dictionary<int, int[]> { [1] = [] }, """{"1":[]}""" },
        { new { b = 1, a = new object() }, """{"b":1,"a":{}}""" },
        { new Vector3(1.0005f, 2.5f, -3), """{"x":1.001,"y":2.500,"z":-3.000}""" },
        { new Quaternion(0, 0.70710677f, 0, 1), """{"x":0.0,"y":0.7071068,"z":0.0,"w":1.0}""" },
        { new Color32(255, 128, 0, 255), """{"r":255,"g":128,"b":0,"a":255}""" },
        { new RectInt(1, 2, 3, 4), """{"x":1,"y":2,"width":3,"height":4}""" },
        { TimeSpan.FromSeconds(1.5), "1500" },
        { default(DateTime), "0" },
    };

    /// <summary>
    /// The rows hold arbitrary objects, so they are read when the test runs and not listed one by
    /// one at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms), DisableDiscoveryEnumeration = true)]
    public void Values_have_fixed_forms(object? value, string expected) => Assert.Equal(expected, LWJson.Serialize(value));

    [Theory]
    [InlineData(LWJsonOptions.DateTimeFormat.Unix, null, "10")]
    [InlineData(LWJsonOptions.DateTimeFormat.UnixMilliseconds, null, "10000")]
    [InlineData(LWJsonOptions.DateTimeFormat.RFC1123, null, "\"Thu, 01 Jan 1970 00:00:10 GMT\"")]
    [InlineData(LWJsonOptions.DateTimeFormat.Sortable, null, "\"1970-01-01T00:00:10\"")]
    [InlineData(LWJsonOptions.DateTimeFormat.Universal, null, "\"1970-01-01 00:00:10Z\"")]
    [InlineData(LWJsonOptions.DateTimeFormat.Unix, "yyyy ss", "\"1970 10\"")]
    public void Dates_follow_the_options_both_ways(LWJsonOptions.DateTimeFormat format, string? custom, string expected)
    {
        var options = new LWJsonOptions { datetimeFormat = format, customDatetimeFromatString = custom };

        Assert.Equal(expected, LWJson.Serialize(TenPastEpoch, options));
        // The fraction is lost in the text, and with "yyyy ss" so are month, day, hour and minute,
        // so the round trip compares the text again and not the DateTime. That case also shows a
        // custom format winning over datetimeFormat.
        Assert.Equal(expected, LWJson.Serialize(LWJson.Deserialize<DateTime>(expected, options), options));
    }

    [Fact]
    public void Options_choose_the_members_of_a_record()
    {
        var node = new Node { secret = 1 };

        // Left out are the ignored field, the readonly field, the property without a setter and
        // the indexer.
        Assert.Equal("""{"next":null,"Count":0}""", LWJson.Serialize(node));
        // The null reference and the zero count are both defaults, so nothing remains.
        Assert.Equal("{}", LWJson.Serialize(node, new() { dontSerializeDefaultValues = true }));
        // Fast mode writes secret in spite of its LWJsonIgnore attribute, while ignoredNames still
        // applies and removes next.
        Assert.Equal("""{"secret":1,"Count":0}""", LWJson.Serialize(node, new() { fastMode = true, ignoredNames = ["next"] }));
    }

    [Fact]
    public void A_cycle_is_an_error_and_not_a_stack_overflow()
    {
        var node = new Node();
        node.next = node;
        var list = new List<object>();
        // The list contains itself, so the cycle check has to cover collections as well as the
        // members of a record.
        list.Add(list);

        Assert.Throws<LWJsonSerializeException>(() => LWJson.Serialize(node));
        Assert.Throws<LWJsonSerializeException>(() => LWJson.Serialize(list));
    }

    /// <summary>
    /// A comma or quote inside a string does not break the line, and an object directly inside an
    /// array opens on the same line as the bracket. An indent of 0 leaves the text compact.
    /// </summary>
    [Theory]
    [InlineData("""{"a":"x, \"y","b":[1,2]}""", 2, "{\n  \"a\": \"x, \\\"y\",\n  \"b\": [\n    1,\n    2\n  ]\n}")]
    [InlineData("""[{"a":1},{"a":2}]""", 1, "[{\n \"a\": 1\n}, {\n \"a\": 2\n}]")]
    [InlineData("{}", 4, "{\n    \n}")]
    [InlineData("[1,2]", 0, "[1,2]")]
    public void Formatting_indents_structure_only(string compact, int indent, string expected) =>
        Assert.Equal(
            expected,
            LWJson.Serialize(LWJson.Deserialize(compact), new() { formatJson = true, formatJsonIndentSize = indent }));

    private sealed class Node
    {
        public readonly int fixedValue = 3;
        public Node? next;

        [LWJsonIgnore]
        public int secret;

        public int Count { get; set; }

        public int Derived => Count + 1;

        /// <summary>
        /// It has both accessors, so it is left out for being an indexer and not for lacking a
        /// setter.
        /// </summary>
        public int this[int index]
        {
            get => index;
            set => Count = value;
        }
    }
}

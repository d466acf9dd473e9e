/*
 * Checks how parsed JSON becomes typed values: a round trip of a whole record, scalar conversions,
 * failures, key matching and custom converters. Deserialize gives an LWJsonObject, whose To method
 * converts it, or goes straight to a type in its generic form. A scalar that cannot be converted
 * throws from To with a Type, while the generic form logs the failure and returns the default.
 */
namespace Lumwick.Zorv.Tests;

public class JsonConversionTests : HostedTest
{
    [Fact]
    public void A_record_survives_writing_reading_and_converting()
    {
        var saved = new Save
        {
            numbers = [1e300, 1e-300, -0.1, double.Epsilon],
            floats = [float.MaxValue, 1e-5f, 16777216],
            days = new() { [3] = DayOfWeek.Friday },
            when = new DateTime(2024, 2, 29, 12, 30, 15, DateTimeKind.Utc),
            duration = TimeSpan.FromMilliseconds(1500.5),
            place = new Vector3(1, 2.5f, -3),
            area = new Rect(1, 2, 3, 4),
            box = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2)),
            tint = new Color32(1, 2, 3, 4),
            Child = new() { userName = "小明", initial = 'é' },
        };

        var text = LWJson.Serialize(saved);
        var loaded = LWJson.Deserialize<Save>(text, new() { forceSetDefaultValue = true })!;

        Assert.Empty(Host.Failures);
        Assert.Equal(saved.numbers, loaded.numbers);
        Assert.Equal(saved.floats, loaded.floats);
        Assert.Equal(saved.days, loaded.days);
        // DateTime equality compares ticks and ignores the kind, so the loaded time is brought to
        // UTC first.
        Assert.Equal((saved.when, saved.duration), (loaded.when.ToUniversalTime(), loaded.duration));
        Assert.Equal((saved.place, saved.area, saved.box, saved.tint), (loaded.place, loaded.area, loaded.box, loaded.tint));
        // Writing the loaded record again also covers Child, which has no assertion of its own.
        Assert.Equal(text, LWJson.Serialize(loaded));
    }

    [Theory]
    [InlineData("2.5", typeof(int), 2)]
    [InlineData("3.5", typeof(int), 4)]
    [InlineData("null", typeof(bool), false)]
    [InlineData("\" TRUE \"", typeof(bool), true)]
    [InlineData("true", typeof(string), "True")]
    [InlineData("65", typeof(char), 'A')]
    [InlineData("\"2\"", typeof(DayOfWeek), DayOfWeek.Tuesday)]
    [InlineData("\"Friday\"", typeof(DayOfWeek), DayOfWeek.Friday)]
    [InlineData("5", typeof(long?), 5L)]
    [InlineData("5", typeof(int?), null)]
    [InlineData("\"text\"", typeof(Save), null)]
    [InlineData("{}", typeof(int[]), null)]
    public void Scalars_convert_and_wrong_shapes_give_null(string json, Type type, object? expected)
    {
        // Halves round to the even number, 2.5 to 2 and 3.5 to 4, and text for a bool is trimmed
        // and may be in capitals. The number 5 converts to a nullable long but gives null for a
        // nullable int; wrong shapes give null too, without a logged failure.
        Assert.Equal(expected, LWJson.Deserialize(json)!.To(type));
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void Failures_throw_from_the_untyped_form_and_are_logged_by_the_others()
    {
        // 4294967296 is 2 to the power 32, too large for an int. This call and the next throw and
        // log nothing; the three entries checked below come from the calls after them. The enum
        // name fails by its case alone, since "Friday" converts.
        Assert.Throws<OverflowException>(() => LWJson.Deserialize("4294967296")!.To(typeof(int)));
        Assert.Throws<ArgumentException>(() => LWJson.Deserialize("\"friday\"")!.To(typeof(DayOfWeek)));

        Assert.Equal(0, LWJson.Deserialize<int>("4294967296"));
        // One bad element fails the whole list: the exception is logged and the result is null,
        // not a shorter list.
        Assert.Null(LWJson.Deserialize("""[1,"x"]""")!.To(typeof(List<int>)));
        Assert.Null(LWJson.DeserializeSafeMode("oops"));
        Assert.Equal([LogType.Exception, LogType.Exception, LogType.Error], Host.Failures.Select(entry => entry.Type));
    }

    [Fact]
    public void Members_find_their_keys_by_the_options()
    {
        const string Text = """{"USERNAME":"a","child":{},"Initial":"x"}""";
        var fastOptions = new LWJsonOptions { fastMode = true, forceSetDefaultValue = true };
        var json = LWJson.Deserialize(Text)!;
        var readFast = LWJson.Deserialize(Text, fastOptions)!;
        var (usual, fromReading) = (Fields(json), Fields(readFast));
        // SetOptions changes how an already parsed value converts, so the fast result has to be
        // taken before the options are reset.
        json.SetOptions(fastOptions);
        var fast = Fields(json);
        json.SetOptions(null);
        readFast.SetOptions(null);

        // Usually USERNAME reaches userName through its attribute and child reaches Child, but
        // Initial does not reach initial, which keeps '?'. In fast mode none of the three keys
        // matches, and forceSetDefaultValue replaces '?' with '\0'.
        Assert.Equal(("a", true, '?'), usual);
        Assert.Equal((null, false, '\0'), fast);
        Assert.Equal(fast, fromReading);
        Assert.Equal(usual, Fields(json));
        Assert.Equal(usual, Fields(readFast));

        static (string?, bool, char) Fields(LWJsonObject json) =>
            json.To<Save>() is { } save ? (save.userName, save.Child is not null, save.initial) : default;
    }

    [Fact]
    public void A_value_converter_comes_before_the_built_in_rules()
    {
        var converter = new VersionConverter();
        // The converter list is static and therefore shared, so the entry is taken out again once
        // used; the conversion has to be complete when AsArrayBetter returns.
        LWJsonParser.ValueConverters.Add(converter);
        var versions = LWJson.Deserialize("""["1.2"]""")!.AsArrayBetter(typeof(Version));
        LWJsonParser.ValueConverters.Remove(converter);

        Assert.Equal([new Version(1, 2)], Assert.IsType<Version[]>(versions));
    }

    private sealed class VersionConverter : ILWJsonValueConverter
    {
        public bool Convertable(Type type) => type == typeof(Version);

        public object Convert(Type type, object? raw) => Version.Parse((string)raw!);
    }

    private sealed class Save
    {
        public List<double>? numbers;
        public float[]? floats;
        public Dictionary<int, DayOfWeek>? days;
        public DateTime when;
        public TimeSpan duration;
        public Vector3 place;
        public Rect area;
        public Bounds box;
        public Color32 tint;
        /// <summary>
        /// A start value other than the type's default shows whether an unmatched key leaves the
        /// field alone or resets it.
        /// </summary>
        public char initial = '?';

        [LWJsonIgnoreCase]
        public string? userName;

        public Save? Child { get; set; }
    }
}

/*
 * Pins down how values are converted between types, and which converter is chosen for a pair of
 * types. Converters are looked up by integer code, so the tests tie each code to concrete inputs
 * and results, and then tie type pairs to codes. The last tests wrap a chosen pair of converters
 * in a ValueConverter, which reads through the getter and writes back through the setter. Changing
 * a code or a rounding rule shows up here as a failing row.
 */
using Lumwick.Platform;
using static CobaltMarten.ConversionMode;

namespace CobaltMarten.Tests;

public sealed class ConversionTests : VariableTest
{
    /// <summary>
    /// Each row holds a code, an input and the expected result. Float to int drops the fraction,
    /// caps 3e9 at int.MaxValue, but gives int.MinValue for positive infinity and 0 for NaN. The
    /// int 16777217 is 2^24 + 1, which a float cannot hold, so it becomes 16777216. Minus five
    /// converts to false, so the test is not simply for non-zero. In text, "1,5" reads as the float
    /// 15 because the comma counts as a group separator, whereas "1,000" and an int one above the
    /// maximum fall back to 0.
    /// </summary>
    public static TheoryData<int, object?, object> ValuesByCode => new()
    {
        { -1891667611, true, 1f },
        { 1985094693, true, 1 },
        { -797770847, new Color(2, -1, 0.5f, 3), new Vector4(2, -1, 0.5f, 3) },
        { -384410848, float.NaN, false },
        { -384410848, 0.0001f, true },
        { -1330778483, -2.9f, -2 },
        { -1330778483, 3e9f, int.MaxValue },
        { -1330778483, float.PositiveInfinity, int.MinValue },
        { -1330778483, float.NaN, 0 },
        { 963884035, -5, false },
        { 2064535676, 16777217, 16777216f },
        { -604193448, "TRUE", true },
        { -604193448, " true", false },
        { 1427362896, " -2.5e1 ", -25f },
        { 1427362896, "1,5", 15f },
        { 291693171, " +7 ", 7 },
        { 291693171, "1,000", 0 },
        { 291693171, "2147483648", 0 },
        { 1583777852, null, Vector3.Zero },
        { 291325853, new Vector2(1, 2), new Vector3(1, 2, 0) },
        { -1419131190, new Vector2(1, 2), new Vector4(1, 2, 0, 0) },
        { -78261502, new Vector3(1, 2, 3), new Vector2(1, 2) },
        { 302879663, new Vector3(1, 2, 3), new Vector4(1, 2, 3, 0) },
        { 1050622481, new Vector4(2, -1, 0.5f, 3), new Color(2, -1, 0.5f, 3) },
        { -1026632758, new Vector4(1, 2, 3, 4), new Vector2(1, 2) },
        { -1238952096, new Vector4(1, 2, 3, 4), new Vector3(1, 2, 3) },
        { 1104732133, 1.5f, "1.5" },
        { 1104732133, null, "" },
    };

    /// <summary>
    /// Rows are enumerated when the test runs and not at discovery, so values such as colours and
    /// vectors need not be serialisable.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValuesByCode), DisableDiscoveryEnumeration = true)]
    public void Stored_codes_keep_their_rules(int code, object? from, object expected) =>
        Assert.Equal(expected, ConversionCenter.GetConverter(code)!.Convert(from));

    /// <summary>
    /// A code of 0 means that no converter serves that direction. Float to int finds no implicit
    /// getter, though its setter, int to float, exists. Int to int needs none at all. Bool to
    /// object receives the bool-to-int converter, because the int it yields can be held as an
    /// object.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), typeof(float), Implicit, 2064535676, -1330778483, false)]
    [InlineData(typeof(float), typeof(int), Implicit, 0, 2064535676, false)]
    [InlineData(typeof(int), typeof(int), Explicit, 0, 0, false)]
    [InlineData(typeof(int), typeof(string), Explicit, 1104732133, 291693171, true)]
    [InlineData(typeof(Transform), typeof(Vector3), Explicit, 1583777852, 0, true)]
    [InlineData(typeof(Component), typeof(SceneNode), Explicit, -221778049, -1622467441, true)]
    [InlineData(typeof(Transform), typeof(EngineObject), Implicit, -656724909, 0, false)]
    [InlineData(typeof(EngineObject), typeof(EngineObject), Explicit, -221778049, -221778049, true)]
    [InlineData(typeof(bool), typeof(object), Implicit, 1985094693, 0, false)]
    public void The_first_admitted_converter_wins(Type from, Type to, ConversionMode mode, int getter, int setter, bool isExplicit)
    {
        var info = ConversionCenter.GetConversionInfo(from, to, mode);
        Assert.Equal((getter, setter, isExplicit), (info.getterId, info.setterId, info.isGetterExplicit));
    }

    [Fact]
    public void Engine_objects_convert_by_their_run_time_kind()
    {
        Owner.Transform.position = new Vector3(1, 2, 3);

        Assert.Equal(new Vector3(1, 2, 3), new TransformVec3Converter().Convert(Owner.Transform));
        // The static type is only EngineObject; the converter finds the transform from the scene
        // node it is actually given.
        Assert.Same(Owner.Transform, ConversionCenter.GetConverter<EngineObject>(-1622467441)!.Convert(Owner));
        Assert.Same(Owner, new EngineObjectSceneNodeConverter().Convert(Owner.Transform));
        // Input of an unsuitable type gives null here, where the converters in the next test
        // throw.
        Assert.Null(ConversionCenter.GetConverter(-288906924)!.Convert("text"));
    }

    [Fact]
    public void Misuse_is_refused()
    {
        Assert.Throws<InvalidCastException>(() => new StringBoolConverter().Convert(1f));
        Assert.Throws<InvalidCastException>(() => new TransformVec3Converter().Convert(Owner));
        Assert.Throws<NullReferenceException>(() => new BoolIntConverter().Convert((object)1));
        // The pair converts to float, so a ValueConverter for int is refused when it is
        // constructed. Default info, which names no converter, is refused at the same stage.
        Assert.Throws<InvalidCastException>(() => new ValueConverter<int>(Conversion<int, float>()));
        Assert.Equal("无法找到对应的TypeConverter", Assert.Throws<NullReferenceException>(() => new ValueConverter<int>(default)).Message);

        // An unknown setter code does not prevent construction; it fails only when a value is
        // written back.
        var oneWay = new ValueConverter<float>(Conversion<int, float>() with { setterId = 12345 });
        var refusal = Assert.Throws<InvalidCastException>(() => oneWay.SetValue<int>(1f));
        Assert.Equal("无法将类型System.Single转换回System.Single", refusal.Message);
    }

    [Fact]
    public void Only_a_boxed_read_is_complained_about()
    {
        var converter = new ValueConverter<float>(Conversion<int, float>());
        Assert.Equal(3f, converter.GetValue(VRef.Basic.Int(3)));
        Assert.Equal(2, converter.SetValue<int>(2.7f));
        Assert.Equal(12, new ValueConverter<string>(Conversion<int, string>()).SetValue<int>("12"));
        // This check has to come before the boxed read, which is the one call here that reports a
        // failure, though it still returns 3.
        Assert.Empty(Host.Failures);

        Assert.Equal(3f, converter.GetValue((object)3));
        Assert.Contains("originValue是值类型:System.Int32", Assert.Single(Host.Failures).Message);
    }
}

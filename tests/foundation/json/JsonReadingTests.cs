/*
 * Checks what the JSON reader accepts, what it rejects and how it bears odd input. Tolerated text
 * yields a value or null; rejected text throws LWJsonDeserializeException, whose message names the
 * bad token or number or is a general one. Listed cases come first, then randomly edited text,
 * generated values and parallel reads, which test properties and not listed results.
 */
using CsCheck;

namespace Lumwick.Zorv.Tests;

public class JsonReadingTests
{
    private const string General = "无法反序列化当前json字符串";

    /// <summary>
    /// Commas may be missing or repeated, and text after the first complete value is ignored. A
    /// repeated key keeps its first position but takes the last value: "e", read as 5 and later as
    /// 8, is written as 8 before "f".
    /// </summary>
    [Theory]
    [InlineData("  ", null)]
    [InlineData("null", "null")]
    [InlineData("[123 -0 007 1.50 1. -.5 1E-05 1e5]", "[123,0,7,1.5,1.0,-0.5,1E-05,100000.0]")]
    [InlineData("[,1,,2,] tail", "[1,2]")]
    [InlineData("""{,"a":1 "b":true,"a":2,}}""", """{"a":2,"b":true}""")]
    [InlineData("""[{"axb":1},{"ayb":2},{"":3}]""", """[{"axb":1},{"ayb":2},{"":3}]""")]
    [InlineData("""{"a":1 """, null)]
    [InlineData("""{"a" 1}""", null)]
    [InlineData("""[{"a":1,"b":{"x":[]},"c":3},{"d":[[],[4]]},{"e":5,"f":{"y":1,"z":2},"g":7,"e":8,"i":9},{}]""",
        """[{"a":1,"b":{"x":[]},"c":3},{"d":[[],[4]]},{"e":8,"f":{"y":1,"z":2},"g":7,"i":9},{}]""")]
    [InlineData("[[oops]", "[null]")]
    [InlineData("\"open\\", "\"open\"")]
    [InlineData(""" "a\qb\u0041\/\n\ud83d\ude00" """, "\"abA/\\n\\ud83d\\ude00\"")]
    public void The_reader_is_tolerant_in_both_modes(string text, string? expected)
    {
        Assert.Equal(expected, LWJson.Deserialize(text)?.ToString());
        // Reading without the wrapper must give the same value; a null result is then written as
        // the text null, hence the fallback.
        Assert.Equal(expected ?? "null", LWJson.Serialize(LWJson.DeserializeWithoutWrapper(text)));
    }

    /// <summary>
    /// 9223372036854775808 is one above long.MaxValue and is refused, not turned into a double. For
    /// 12abc the message quotes the whole run, digits included.
    /// </summary>
    [Theory]
    [InlineData("True", "无法解析token:NONE")]
    [InlineData("// x\n1", "无法解析token:NONE")]
    [InlineData("[1:2]", "无法解析token:COLON")]
    [InlineData("""{"a":}""", "无法解析token:CURLY_CLOSE")]
    [InlineData("12abc", "无法解析数字：12abc")]
    [InlineData("9223372036854775808", "无法解析数字：9223372036854775808")]
    [InlineData("1e999", "无法解析数字：1e999")]
    [InlineData("""{"a":1""", General)]
    [InlineData("\"\\u00zz\"", General)]
    [InlineData("\"\\u00", General)]
    public void Bad_text_gives_the_deserialize_error(string text, string message) =>
        Assert.Equal(message, Assert.Throws<LWJsonDeserializeException>(() => LWJson.Deserialize(text)).Message);

    /// <summary>
    /// A real stack overflow would end the test process, so a million open brackets must be stopped
    /// by an ordinary exception.
    /// </summary>
    [Fact]
    public void Deep_nesting_is_an_error_and_not_a_stack_overflow() =>
        Assert.Throws<LWJsonDeserializeException>(() => LWJson.Deserialize(new string('[', 1_000_000)));

    [Fact]
    public void Mutated_text_gives_a_value_or_null_or_the_deserialize_error()
    {
        const string valid = """{"a":[1,-2.5,1E-05,true,null],"b":{"c":"x\n\u00e9","d":[{},[]]}}""";
        const string alphabet = "{}[],:\"\\ -.eEu0nt\0é";
        // The fixed seed makes a failing round repeatable.
        var random = new Random(1);
        for (var round = 0; round < 20_000; round++)
        {
            var text = valid;
            for (var edits = random.Next(1, 5); edits > 0; edits--)
            {
                // Each edit removes at most one character and inserts at most one, so four edits
                // cannot empty the text and the index stays valid.
                var at = random.Next(text.Length);
                text = text.Remove(at, random.Next(2))
                    .Insert(at, alphabet.Substring(random.Next(alphabet.Length), random.Next(2)));
            }

            // Unwrap is inside the recorded call, so its failures are held to the same rule as
            // those of the reader.
            var failure = Record.Exception(() => LWJson.Deserialize(text)?.Unwrap());
            Assert.True(failure is null or LWJsonDeserializeException, text);
        }
    }

    [Fact]
    public void Every_finite_float_and_every_string_reads_back_exactly()
    {
        // NaN is excluded because it does not equal itself, and infinity because it is written as
        // null.
        Gen.Double.Where(double.IsFinite)
            .Sample(value => LWJson.Deserialize<double>(LWJson.Serialize(value)) == value, iter: 5000);
        Gen.Float.Where(float.IsFinite).Sample(value => LWJson.Deserialize<float>(LWJson.Serialize(value)) == value, iter: 5000);
        Gen.String.Sample(value => LWJson.Deserialize<string>(LWJson.Serialize(value)) == value);
    }

    [Fact]
    public void Threads_do_not_mix_their_texts() => Parallel.For(0, 2000, index =>
    {
        // The index appears in a string and in a number, so text leaking between threads would
        // break the comparison. The \n is a JSON escape here and not a line break, and the text
        // must already be in the writer's compact form to match.
        var text = $$"""{"name":"line\n{{index}}","values":[{{index}}]}""";
        Assert.Equal(text, LWJson.Deserialize(text)!.ToString());
    });
}

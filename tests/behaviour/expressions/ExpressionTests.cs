/*
 * Tests the expression language from text to value. The resolver splits a text into infix tokens,
 * reorders them into a postfix list and evaluates that, asking a getter for variables. Tables fix
 * the exact values and error messages. Random, damaged and very deep texts then check that
 * whatever goes wrong ends in one of the language's own errors, as IsOwnError defines them.
 */
using CobaltMarten.MathExpression;
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class ExpressionTests
{
    private readonly MathExpressionResolver _resolver = new();
    /// <summary>
    /// "lowest" is here because a minus sign and the digits of int.MinValue cannot be written as a
    /// literal: the digits alone exceed the largest int.
    /// </summary>
    private readonly Dictionary<string, Value> _values =
        new() { ["pos"] = new Vector3(1, 2, 3), ["n"] = 4, ["lowest"] = int.MinValue };

    /// <summary>
    /// The getter reads the live dictionary, so a later change to _values shows in the next
    /// evaluation. An unknown name yields the default Value.
    /// </summary>
    private DefaultValueGetter Variables => new(_values.GetValueOrDefault);

    /// <summary>
    /// Several cases fix a choice at an edge. Integers divide as integers (8 / 3 is 2), a zero
    /// divisor does not throw for them, and lowest / -1 wraps back to lowest. round goes to the
    /// even neighbour, so 2.5 and 3.5 give 2 and 4. lerp holds its factor to 0..1 and takes NaN as
    /// 0: 10 + 1 = 11. Shorter vectors are filled up with zeros, and color(1, 0, 0) has an alpha of
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("1 + 2 * 3 - 8 / 3 - 1", "Int 4")]
    [InlineData("(1 + 2) * -n", "Int -12")]
    [InlineData("1+--2", "Int 3")]
    [InlineData("- -2", "Int 2")]
    [InlineData("1 2 . 5", "Float 12.5")]
    [InlineData("-7 % 2", "Int -1")]
    [InlineData("7 / 0 + 7 % 0", "Int 7")]
    [InlineData("abs(lowest / -1) + lowest % -1", "Int -2147483648")]
    [InlineData("7.0 / 0", "Float Infinity")]
    [InlineData("-pos.y * 2", "Float -4")]
    [InlineData("2 * pos / 4 - pos", "Vector3 (-0.50, -1.00, -1.50)")]
    [InlineData("vector2(1, 2) * vector2(3, 4)", "Vector2 (3.00, 8.00)")]
    [InlineData("max(vector4(), vector2(1, 2) / vector2(1, 1))", "Vector4 (1.00, 2.00, 0.00, 0.00)")]
    [InlineData("(quaternion(0, 0, 1, 0) * pos).x", "Float -1")]
    [InlineData("lerp(quaternion(0, 0, 0, 1), quaternion(0, 0, 1, 0), 0.5)", "Quaternion (0.00000, 0.00000, 0.70711, 0.70711)")]
    [InlineData("color(1, 0, 0) * 0.5 + color()", "Color RGBA(0.500, 0.000, 0.000, 0.500)")]
    [InlineData("max(vector3(1, 2, -3), vector2(0, 5))", "Vector3 (1.00, 5.00, 0.00)")]
    [InlineData("min(3, n, 2.5)", "Float 2.5")]
    [InlineData("round(2.5) + round(3.5) + floor(3) + ceil(0.1)", "Float 10")]
    [InlineData("clamp(5, 10, 0)", "Int 10")]
    [InlineData("lerp(0, 10, 2.0) + lerp(1, 10, sqrt(-1))", "Float 11")]
    [InlineData("pow(2.0, 3.0) + atan2(0, 1) + cos (0)", "Float 9")]
    public void Text_evaluates_to_a_value(string text, string expected)
    {
        var value = _resolver.Evaluate(text, Variables);
        // The tag is part of the expected text, so that an Int 10 cannot pass for a Float 10.
        Assert.Equal(expected, $"{value.tag} {value}");
    }

    /// <summary>
    /// Some errors come from reading and some from evaluating. A comma in plain brackets is read
    /// without complaint, and "(1, 2)" fails because two results are left. Minus works as a sign
    /// but plus does not. Names depend on case, so Sin is unknown where sin is found, and pow
    /// refuses two integers although it takes 2.0 and 3.0.
    /// </summary>
    [Theory]
    [InlineData("", "解析异常！表达式不能为Null或者Empty！")]
    [InlineData(" ", "计算异常！栈内依旧不存在计算结果！")]
    [InlineData("1.", "数字解析异常！小数点后面没有其它字符！当前字符:1")]
    [InlineData("1.2.3", "数字解析异常！数字后面出现2个或以上的小数点！当前字符:1.2")]
    [InlineData("1.x", "数字解析异常！小数点后面只能跟数字！当前字符:1")]
    [InlineData("Sin(1)", "函数解析异常！查询函数错误，该函数不在Function集合中:Sin！当前字符:Sin")]
    [InlineData("max(1, 2", "解析异常！左右括号不匹配！token:Function:max")]
    [InlineData("(1 + 2", "栈内剩余字符解析异常！出现多余的左括号！")]
    [InlineData("1 + 2)", "括号解析异常！右括号没找到对应匹配的左括号！")]
    [InlineData("1, 2", "逗号解析异常！右括号没找到对应匹配的左括号！")]
    [InlineData("max(1, (2, 3))", "计算异常！直到结束后，栈内依旧存在多个数据！")]
    [InlineData("+3", "计算异常！[加法运算]栈内剩余操作数数量(1)小于当前用来计算的操作数数量(2)。")]
    [InlineData("sin", "计算异常！数据不合法！")]
    [InlineData("1e5", "计算异常！数据不合法！")]
    [InlineData("(1, 2)", "计算异常！直到结束后，栈内依旧存在多个数据！")]
    [InlineData(".5", "An operand is missing.")]
    [InlineData("pos.x.y", "字段引用异常，Float.y")]
    [InlineData("pos.w", "字段引用异常，Vector3.w")]
    [InlineData("pos.pos", "类型转换异常，Vector3->Char")]
    [InlineData("-color()", "操作不合法，- Color")]
    [InlineData("pos * pos", "出现异常！Name:*,Description:乘法运算 操作不合法，Vector3 * Vector3")]
    [InlineData("2 * color()", "出现异常！Name:*,Description:乘法运算 操作不合法，Int * Color")]
    [InlineData("pow(2, 3)", "出现异常！Name:pow,Description:求N次方 操作不合法！Maths.Pow(Int, Int)")]
    [InlineData("asin(pos)", "出现异常！Name:asin,Description:ArcSin运算 操作不合法！Maths.Asin(Vector3)")]
    [InlineData("lerp(0, 1, 1)", "出现异常！Name:lerp,Description:Lerp运算 操作不合法！Lerp运算(Int , Int) , Int")]
    [InlineData("min(pos, 3)", "出现异常！Name:min,Description:求最小值 [求最小值]参数类型不一致！Maths.Min(Vector3 , Int)")]
    [InlineData("vector2(1)", "出现异常！Name:vector2,Description:Vector2构造函数 [Vector2构造函数]的参数个数不合法，1不属于{0,2}！")]
    public void Bad_text_says_what_is_wrong(string text, string expected)
    {
        var error = Assert.ThrowsAny<Exception>(() => _resolver.Evaluate(text, Variables));
        // An evaluator's error wraps the actual cause, so both messages are joined. TrimEnd
        // removes the space left when there is no inner one.
        Assert.Equal(expected, $"{error.Message} {error.InnerException?.Message}".TrimEnd());
    }

    [Theory]
    [InlineData("99999999999", "line 1, column 1 of \"99999999999\": 99999999999 is too large for a 32-bit integer.")]
    [InlineData("n +\n  2 * 2147483648", "line 2, column 7 of \"n +\n  2 * 2147483648\": 2147483648 is too large for a 32-bit integer.")]
    [InlineData("max(1, \u0663)", "line 1, column 8 of \"max(1, \u0663)\": \"\u0663\" is not a number.")]
    public void A_number_that_does_not_parse_is_named_with_its_place_when_the_text_is_read(string text, string expected)
    {
        // Turning the text into tokens is enough to raise the error; nothing has been evaluated
        // yet.
        var error = Record.Exception(() => _resolver.ResolveInfixExpression(text));
        Assert.IsType(text.Contains('\u0663') ? typeof(FormatException) : typeof(OverflowException), error);
        Assert.Equal(expected, error.Message);
        Assert.Equal(expected, Record.Exception(() => _resolver.Evaluate(text, Variables))?.Message);

        // A list made by hand has no text to point into.
        var made = Assert.Throws<OverflowException>(() => _resolver.Evaluate([Token.Create(TokenType.Number, "4294967296")], null));
        Assert.Equal("4294967296 is too large for a 32-bit integer.", made.Message);
    }

    [Fact]
    public void A_kept_list_reads_variables_afresh_and_may_call_added_functions()
    {
        // A second "abs" is accepted but does not replace the built-in one: with n = 4 the result
        // is 8, where two doublings would give 16. Adding "twice" again is refused.
        Assert.True(_resolver.TryAddFunction(new Twice("twice")) && _resolver.TryAddFunction(new Twice("abs")));
        Assert.False(_resolver.TryAddFunction(new Twice("twice")));
        var postfix = _resolver.ResolveReversePolishExpression("twice(abs(n))");
        Assert.Equal(8, (int)_resolver.Evaluate(postfix, Variables));

        _values["n"] = -2.7f;
        // The kept list now sees -2.7: abs gives 2.7, doubled 5.4, and the cast to int drops the
        // fraction.
        Assert.Equal(5, (int)_resolver.Evaluate(postfix, Variables));
    }

    [Fact]
    public void Random_text_gives_a_value_or_one_of_the_languages_own_errors()
    {
        // The closing bracket is listed twice to make balanced calls more likely, since five of
        // the words open one.
        string[] words =
        [
            "1", "0", "2.5", "9999999999", "٣", "n", "pos", "lowest", "x", ".", ".x", ",", "(", ")", ")", " ",
            "+", "-", "*", "/", "%", "max(", "abs(", "lerp(", "clamp(", "vector3(", "color()", "quaternion()", "nope(",
        ];
        // The fixed seed makes a failing text come back on the next run.
        var random = new Random(14);
        var values = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var text = string.Concat(random.GetItems(words, random.Next(1, 8)));
            // A value that is not valid fails the inner assert. Record.Exception catches that as
            // well, and IsOwnError then rejects it, so the next assert reports it with its text.
            var error = Record.Exception(() => Assert.True(_resolver.Evaluate(text, Variables).IsValid));
            values += error is null ? 1 : 0;
            Assert.True(error is null || IsOwnError(error), $"{text}: {error}");
        }

        // Both bounds guard the test itself: if nearly all texts failed or nearly all passed, one
        // half of the claim would go unchecked.
        Assert.InRange(values, 500, 19_500);
    }

    /// <summary>
    /// Nesting takes time in proportion to its depth: 200,000 levels would take the better part of an hour if each call
    /// rescanned the text after it. In a child process, which ends the case when it outlives its time.
    /// </summary>
    [Fact]
    public void Deep_nesting_is_read_in_one_pass() => ChildProcess.Run(typeof(ExpressionTests), () =>
    {
        const int Depth = 200_000;
        Assert.Equal(3, (int)_resolver.Evaluate(string.Concat(Enumerable.Repeat("abs(", Depth)) + "-3" + new string(')', Depth), Variables));
        // This goes through the postfix list separately, so reading and evaluating must both cope
        // with the depth. The comma leaves an argument waiting at each level.
        var postfix = _resolver.ResolveReversePolishExpression(string.Concat(Enumerable.Repeat("max(1, ", Depth)) + "2" + new string(')', Depth));
        Assert.Equal(2, (int)_resolver.Evaluate(postfix, Variables));
        var open = Assert.Throws<ArgumentException>(() => _resolver.Evaluate(string.Concat(Enumerable.Repeat("min(n, ", Depth)), Variables));
        Assert.Equal("解析异常！左右括号不匹配！token:Function:min", open.Message);
    }, most: TimeSpan.FromSeconds(60));

    /// <summary>
    /// Cuts and changed characters of sound texts, and deep nesting, give a value or the language's own error. In a child
    /// process, so that a regression to recursion cannot end the test run.
    /// </summary>
    [Fact]
    public void Damaged_and_deep_texts_give_a_value_or_one_of_the_languages_own_errors() => ChildProcess.Run(typeof(ExpressionTests), () =>
    {
        string[] sound =
        [
            "lerp(a, b, t) * 2 + pos.x", "max(vector4(), vector2(1, 2) / vector2(1, 1))", "(quaternion(0, 0, 1, 0) * pos).x",
            "clamp(5, 10, 0) % -n", "color(1, 0, 0) * 0.5 + color()", "round(2.5) + floor(3.25) - -lowest",
        ];
        string[] words = ["1", "2.5", "1.", "..", "\u0663", "(", ")", ",", ".", "-", "*", "pos", "x", "max(", "nope(", " ", "\ud800"];
        // Prefixes such as "abs(" and "-" are the material for the deep nesting; the words are
        // what gets put into the sound texts.
        var (values, _) = Damage.CheckTexts(
            Damage.OfExpressions(sound, words, ["abs(", "(", "-", "max(1, ", "vector3(1, 2, ", "-(", "pos."], 4000, seed: 58),
            text => Assert.True(_resolver.Evaluate(text, Variables).IsValid),
            IsOwnError);

        Assert.InRange(values, 200, 3800);
    });

    /// <summary>
    /// Decides whether an error belongs to the language. A wrapper is judged by its cause. The
    /// language writes its messages in Chinese, so an argument, operation or cast error in plain
    /// ASCII is taken for one that leaked from the runtime, apart from the missing operand. A new
    /// error with an English message has to be added here.
    /// </summary>
    private static bool IsOwnError(Exception error) => error switch
    {
        EvaluationException => IsOwnError(error.InnerException!),
        OverflowException or FormatException => true,
        InvalidOperationException { Message: "An operand is missing." } => true,
        ArgumentException or InvalidOperationException or InvalidCastException => !error.Message.All(char.IsAscii),
        _ => false,
    };

    private sealed class Twice(string name) : UnaryEvaluator(name, "doubles")
    {
        protected override Value OnEvaluate(Value a) => a * 2;
    }
}

/*
 * Converts one authored field to the value cached under its name. SECSDataItem and SSimpleData
 * call AddTo, which refuses repeated names and stores the result of ConvertVal. That picks a
 * parser by type and hands it through One or Many to Convert, where blank and illegal text become
 * the default; strings and references skip parsing.
 */
using System.Globalization;

namespace ScriptRuntime.Kelpmoor;

/// <summary>A named value, authored as text or as a reference together with the type that it is converted to.</summary>
public sealed class SECSDataItemField
{
    public const char COMMA = ',';

    public static readonly char[] COMMA_ARR = [COMMA];

    public string fieldName = "";
    public FieldType type;
    public string? value;
    public string?[]? valueArr;
    public EngineObject? objRef;
    public EngineObject?[]? objRefArr;

    /// <summary>
    /// Lets an int be written as 1e3 or 3.0, while 3.5 is illegal. Commas count as group separators
    /// whatever their position, so a single 1,5 reads as 15.
    /// </summary>
    private const NumberStyles Number = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>What a field is converted to. Content stores these by number.</summary>
    public enum FieldType
    {
        /// <summary>
        /// Numbered from 0 by position, so a new kind belongs at the end: inserting one would shift
        /// the meaning of stored content.
        /// </summary>
        Int,
        Float,
        Bool,
        String,
        Vector2,
        Vector3,
        Vector4,
        Object,
        IntArray,
        FloatArray,
        BoolArray,
        StringArray,
        Vector2Array,
        Vector3Array,
        Vector4Array,
        ObjectArray,
        Color,
        ColorArray,
    }

    /// <summary>Blank text gives the type's zero; illegal text is logged and gives the same.</summary>
    public static object? ConvertVal(SECSDataItemField f) => f.type switch
    {
        FieldType.Int => f.One(ParseInt),
        FieldType.Float => f.One(ParseFloat),
        FieldType.Bool => f.One(ParseBool),
        FieldType.Vector2 => f.One(ParseVector2),
        FieldType.Vector3 => f.One(ParseVector3),
        FieldType.Vector4 => f.One(ParseVector4),
        FieldType.Color => f.One(ParseColor),
        FieldType.IntArray => f.Many(ParseInt),
        FieldType.FloatArray => f.Many(ParseFloat),
        FieldType.BoolArray => f.Many(ParseBool),
        FieldType.Vector2Array => f.Many(ParseVector2),
        FieldType.Vector3Array => f.Many(ParseVector3),
        FieldType.Vector4Array => f.Many(ParseVector4),
        FieldType.ColorArray => f.Many(ParseColor),
        FieldType.String => f.value,
        FieldType.StringArray => f.valueArr,
        FieldType.Object => f.objRef,
        FieldType.ObjectArray => f.objRefArr,
        _ => throw new IndexOutOfRangeException($"The field \"{f.fieldName}\" has the unknown type {f.type}."),
    };

    /// <summary>Adds the converted value under the field's name. The first field of a name wins.</summary>
    internal void AddTo(Dictionary<string, object?> cache)
    {
        // Checked before converting, so a repeated field is neither parsed nor able to throw for
        // an unknown type.
        if (cache.ContainsKey(fieldName))
            EngineLog.Error($"SECSData中包含重复的fieldName：{fieldName}");
        else
            cache.Add(fieldName, ConvertVal(this));
    }

    private static int? ParseInt(string text) =>
        int.TryParse(text, Number, CultureInfo.InvariantCulture, out var number) ? number : null;

    private static float? ParseFloat(string text) =>
        float.TryParse(text, Number, CultureInfo.InvariantCulture, out var number) ? number : null;

    /// <summary>
    /// Takes whole levels from 0 to 255 and scales them to 0 to 1: 51 gives 0.2, while 256 or 0.5
    /// is illegal.
    /// </summary>
    private static float? ParseChannel(string text) =>
        byte.TryParse(text, CultureInfo.InvariantCulture, out var level) ? level / (float)byte.MaxValue : null;

    /// <summary>
    /// Never gives null, so other text such as yes becomes false without a log entry.
    /// </summary>
    private static bool? ParseBool(string text) => text == "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Extra numbers are dropped, so 1,2,3 gives (1, 2); too few give null, as does a failed Split.
    /// </summary>
    private static Vector2? ParseVector2(string text) => Split(text, ParseFloat) is [var x, var y, ..] ? new(x, y) : null;

    private static Vector3? ParseVector3(string text) =>
        Split(text, ParseFloat) is [var x, var y, var z, ..] ? new(x, y, z) : null;

    private static Vector4? ParseVector4(string text) =>
        Split(text, ParseFloat) is [var x, var y, var z, var w, ..] ? new(x, y, z, w) : null;

    private static Color? ParseColor(string text) =>
        Split(text, ParseChannel) is [var r, var g, var b, var a, ..] ? new(r, g, b, a) : null;

    /// <summary>The numbers between the commas, or null when one of them is illegal.</summary>
    private static float[]? Split(string text, Func<string, float?> parse)
    {
        // Empty parts vanish but blank ones do not: 1,,2 gives two numbers, while 1, ,2 fails on
        // the blank part.
        var parts = Array.ConvertAll(text.Split(COMMA, StringSplitOptions.RemoveEmptyEntries), part => parse(part.Trim()));
        return parts.Contains(null) ? null : Array.ConvertAll(parts, part => part.GetValueOrDefault());
    }

    private T One<T>(Func<string, T?> parse)
        where T : struct => Convert(value, parse);

    /// <summary>
    /// Keeps length and positions: the texts 1, x and 3 as ints give 1, 0 and 3. A null array gives
    /// an empty one.
    /// </summary>
    private T[] Many<T>(Func<string, T?> parse)
        where T : struct => Array.ConvertAll(valueArr ?? [], text => Convert(text, parse));

    private T Convert<T>(string? text, Func<string, T?> parse)
        where T : struct
    {
        if (string.IsNullOrWhiteSpace(text))
            return default;

        // Null alone means illegal, so a parsed 0 is returned without logging.
        if (parse(text) is { } parsed)
            return parsed;

        EngineLog.Error($"在转换名为：{fieldName} 的字段时遇到非法的数值：{text}");
        return default;
    }
}

/*
 * Turns the compact JSON spellings of vectors, rotations, colours and rectangles into boxed
 * values. TryRead returns null for an object or any other type, which leaves the value to its
 * caller. A list first goes to TryReadNumbers, which parses plain numbers without a DataValue for
 * each; whatever it declines falls through to the hexadecimal, uniform and field-by-field
 * readings, where errors carry the value's place.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>
/// The short forms of math values: lists of numbers, one number for all axes, Euler angles and hexadecimal colours.
/// </summary>
internal static class MathReader
{
    /// <summary>
    /// Only these types accept a single number for all axes, so 2 for a Vector3 gives (2, 2, 2).
    /// </summary>
    private static readonly HashSet<Type> Vectors =
        [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Vector2Int), typeof(Vector3Int)];

    private static readonly HashSet<Type> OtherTuples =
        [typeof(Quaternion), typeof(Color), typeof(Color32), typeof(Rect), typeof(RectInt)];

    /// <summary>
    /// Sizes the stack buffer and bounds the list length accepted for it, so the index cannot run
    /// past the end.
    /// </summary>
    private const int MostNumbers = 4;

    public static object? TryRead(DataValue value, Type type)
    {
        if (value.Kind == JsonValueKind.Object || !(Vectors.Contains(type) || OtherTuples.Contains(type)))
            return null;

        if (TryReadNumbers(value.Json, type) is { } plain)
            return plain;

        if (value.Kind == JsonValueKind.String && (type == typeof(Color) || type == typeof(Color32)))
            return type == typeof(Color) ? (object)ReadHex(value) : (Color32)ReadHex(value);

        var fields = AuthoredFields.Of(type).All;
        var isUniform = value.Kind == JsonValueKind.Number && Vectors.Contains(type);
        // A lone number for a type outside Vectors reaches Items, which throws because it expects
        // a list.
        var items = (isUniform ? Enumerable.Repeat(value, fields.Count) : value.Items).ToList();
        if (items is [var x, var y, var z] && type == typeof(Quaternion))
            return Quaternion.Euler(new Vector3(x.As<float>(), y.As<float>(), z.As<float>()));

        if (items is [var r, var g, var b] && type == typeof(Color))
            return new Color(r.As<float>(), g.As<float>(), b.As<float>(), 1);

        // Zip would silently drop surplus items or leave fields at their defaults, so the counts
        // must match first.
        if (items.Count != fields.Count)
            throw value.Error($"A {type.Name} is [{string.Join(", ", fields.Select(field => field.Key))}].");

        // The struct stays boxed as an object, so that each SetValue changes this one instance and
        // not a copy.
        var result = Activator.CreateInstance(type)!;
        foreach (var (field, item) in fields.Zip(items))
            field.Info.SetValue(result, item.As(field.Type));

        return result;
    }

    /// <summary>
    /// A vector, rotation or colour of float fields written as a list of plain numbers, read as the longer way reads it but
    /// without a value for each number. Null for anything else, which the longer way reads or refuses.
    /// </summary>
    private static object? TryReadNumbers(JsonElement list, Type type)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is not (>= 2 and <= MostNumbers and var count))
            return null;

        Span<float> n = stackalloc float[MostNumbers];
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // An item that is no number becomes an empty span, which fails to parse and so ends
            // the short way.
            var raw = item.ValueKind == JsonValueKind.Number ? JsonMarshal.GetRawUtf8Value(item) : [];
            // The index advances only in the second test, after the parsed number is stored; an
            // overflow to infinity also returns null.
            if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out n[index])
                || !float.IsFinite(n[index++]))
            {
                return null;
            }
        }

        // The count must suit the type: [1, 2] for a Vector3 gives null here, and TryRead then
        // refuses it by its field count.
        return count switch
        {
            2 when type == typeof(Vector2) => new Vector2(n[0], n[1]),
            3 when type == typeof(Vector3) => new Vector3(n[0], n[1], n[2]),
            4 when type == typeof(Vector4) => new Vector4(n[0], n[1], n[2], n[3]),
            3 when type == typeof(Quaternion) => Quaternion.Euler(new Vector3(n[0], n[1], n[2])),
            4 when type == typeof(Quaternion) => new Quaternion(n[0], n[1], n[2], n[3]),
            3 or 4 when type == typeof(Color) => new Color(n[0], n[1], n[2], count == 4 ? n[3] : 1),
            _ => null,
        };
    }

    private static Color ReadHex(DataValue value) =>
        Color.TryParseHex(value.Text, out var color) ? color : throw value.Error("A colour is \"#rrggbb\" or \"#rrggbbaa\".");
}

using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>
/// The short forms of math values: lists of numbers, one number for all axes, Euler angles and hexadecimal colours.
/// </summary>
internal static class MathReader
{
    private static readonly HashSet<Type> Vectors =
        [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Vector2Int), typeof(Vector3Int)];

    private static readonly HashSet<Type> OtherTuples =
        [typeof(Quaternion), typeof(Color), typeof(Color32), typeof(Rect), typeof(RectInt)];

    public static object? TryRead(DataValue value, Type type)
    {
        if (value.Kind == JsonValueKind.Object || !(Vectors.Contains(type) || OtherTuples.Contains(type)))
            return null;

        if (value.Kind == JsonValueKind.String && (type == typeof(Color) || type == typeof(Color32)))
            return type == typeof(Color) ? (object)ReadHex(value) : (Color32)ReadHex(value);

        var fields = AuthoredFields.Of(type).All;
        var isUniform = value.Kind == JsonValueKind.Number && Vectors.Contains(type);
        var items = (isUniform ? Enumerable.Repeat(value, fields.Count) : value.Items).ToList();
        if (items is [var x, var y, var z] && type == typeof(Quaternion))
            return Quaternion.Euler(new Vector3(x.As<float>(), y.As<float>(), z.As<float>()));

        if (items is [var r, var g, var b] && type == typeof(Color))
            return new Color(r.As<float>(), g.As<float>(), b.As<float>(), 1);

        if (items.Count != fields.Count)
            throw value.Error($"A {type.Name} is [{string.Join(", ", fields.Select(field => field.Key))}].");

        var result = Activator.CreateInstance(type)!;
        foreach (var (field, item) in fields.Zip(items))
            field.Info.SetValue(result, item.As(field.Type));

        return result;
    }

    private static Color ReadHex(DataValue value) =>
        Color.TryParseHex(value.Text, out var color) ? color : throw value.Error("A colour is \"#rrggbb\" or \"#rrggbbaa\".");
}

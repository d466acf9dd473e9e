using static System.FormattableString;
using static Lumwick.Zorv.LWJsonNumbers;

namespace Lumwick.Zorv;

/// <summary>The fixed forms of vectors, rectangles, rotations, colours and bounds. They are read back as plain records.</summary>
internal static class LWJsonEngineValues
{
    /// <summary>The JSON text of an engine value; null for any other value.</summary>
    public static string? Write(object value) => value switch
    {
        Vector2 v => Object(Member("x", v.x), Member("y", v.y)),
        Vector3 v => Object(Member("x", v.x), Member("y", v.y), Member("z", v.z)),
        Vector4 v => Object(Member("x", v.x), Member("y", v.y), Member("z", v.z), Member("w", v.w)),
        Vector2Int v => Object(Member("x", v.x), Member("y", v.y)),
        Vector3Int v => Object(Member("x", v.x), Member("y", v.y), Member("z", v.z)),
        Rect r => Object(Member("x", r.x), Member("y", r.y), Member("width", r.width), Member("height", r.height)),
        RectInt r => Object(Member("x", r.x), Member("y", r.y), Member("width", r.width), Member("height", r.height)),
        Quaternion q => Object(Precise("x", q.x), Precise("y", q.y), Precise("z", q.z), Precise("w", q.w)),
        Color c => Object(Member("r", c.r), Member("g", c.g), Member("b", c.b), Member("a", c.a)),
        Color32 c => Object(Member("r", c.r), Member("g", c.g), Member("b", c.b), Member("a", c.a)),
        Bounds b => Object(Member("center", Write(b.center)), Member("size", Write(b.size))),
        BoundsInt b => Object(Member("position", Write(b.position)), Member("size", Write(b.size))),
        _ => null,
    };

    private static string Object(params ReadOnlySpan<string?> members) => $"{{{string.Join(',', members)}}}";

    private static string Member(string key, string? text) => $"\"{key}\":{text}";

    private static string Member(string key, int value) => Member(key, Invariant($"{value}"));

    private static string Member(string key, float value) => Member(key, FixedPoint(value));

    private static string Precise(string key, float value) => Member(key, General(value));
}

using System.Text.RegularExpressions;

namespace CobaltMarten.Tests;

/// <summary>Expands a one-line notation to JSON: bare keys, single quotes, and <c>Int(3)</c> for a typed handle.</summary>
internal static partial class Terse
{
    public static string Instruction(string name, string fields) => $"\"$type\": \"IN_{name}\", {Json(fields)}";

    public static string Json(string text) =>
        Key().Replace(Handle().Replace(text, "{'$$type':'$1Ref', value:$2}"), "'$1':").Replace('\'', '"');

    [GeneratedRegex(@"\b([A-Z]\w+)\(([^()]*)\)")]
    private static partial Regex Handle();

    [GeneratedRegex(@"(?<=^|[ {])(\w+):")]
    private static partial Regex Key();
}

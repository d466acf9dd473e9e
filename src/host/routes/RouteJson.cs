using System.Text;

namespace Lumwick.Orvu.Product;

/// <summary>The oddities of the JSON that travels to and from the host.</summary>
internal static class RouteJson
{
    /// <summary>A JSON string with nothing escaped but what must be, for the arguments that are written by hand.</summary>
    public static string Quote(string? text)
    {
        var quoted = new StringBuilder("\"");
        foreach (var character in text.AsSpan())
        {
            if (character is '"' or '\\')
                quoted.Append('\\').Append(character);
            else if (character < ' ')
                quoted.Append($"\\u{(int)character:x4}");
            else
                quoted.Append(character);
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>The members of an object, which the host may have wrapped in JSON strings; null for anything else.</summary>
    public static Dictionary<string, LWJsonObject>? Members(this LWJsonObject? value, int maxWrappings = int.MaxValue)
    {
        for (var i = 0; i < maxWrappings && value?.Raw is string text; i++)
            value = LWJson.DeserializeSafeMode(text);

        return value?.AsDictionary();
    }

    public static string? Text(this Dictionary<string, LWJsonObject>? members, string key) =>
        members?.GetValueOrDefault(key)?.AsString();
}

using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>A value in an authored file that knows its place, so that whatever is wrong with it can say where.</summary>
public sealed class DataValue
{
    public const string TypeKey = "$type";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 256,
    };

    private const int NoIndex = -1;

    private readonly DataValue? _parent;

    // Where this value is in its parent: a key, or an item's index. The place is spelt out only for an error.
    private readonly string? _key;
    private readonly int _index;

    private DataValue(JsonElement json, ReferenceScope scope, DataValue? parent, string? key, int index = NoIndex) =>
        (Json, Scope, _parent, _key, _index) = (json, scope, parent, key, index);

    public JsonElement Json { get; }

    public JsonValueKind Kind => Json.ValueKind;

    /// <summary>The path inside the file, such as <c>nodes[Table].components[0].size</c>.</summary>
    public string Place => $"{_parent?.Place}{Step}".TrimStart('.');

    public IEnumerable<DataValue> Items => ItemsOf(Expect(JsonValueKind.Array, "a list"));

    public IEnumerable<(string Key, DataValue Value)> Members => MembersOf(Expect(JsonValueKind.Object, "an object"));

    /// <summary>The members of an object as they stand in the text, for a look that takes none of their values.</summary>
    internal JsonElement.ObjectEnumerator Properties => Expect(JsonValueKind.Object, "an object").EnumerateObject();

    public string Text => Expect(JsonValueKind.String, "a text").GetString()!;

    internal ReferenceScope Scope { get; }

    /// <summary>The member of that name, or null, also when this is no object.</summary>
    public DataValue? this[string key] => Kind == JsonValueKind.Object && Json.TryGetProperty(key, out var member)
        ? new(member, Scope, this, key)
        : null;

    /// <summary>Parses a file. Comments and trailing commas are allowed.</summary>
    public static DataValue Parse(AssetFile file) => Parse(file, document: null);

    public T As<T>() => (T)As(typeof(T))!;

    public object? As(Type type) => ValueReader.Read(this, type, present: null);

    /// <summary>
    /// Sets the authored fields of <paramref name="target"/> from this object's members, except the named ones.
    /// </summary>
    public void ReadFieldsInto(object target, params IEnumerable<string> except) => ValueReader.ReadFields(this, target, except);

    public AuthoredDataException Error(string problem, Exception? cause = null) => new(Scope.File.Path, Place, problem, cause);

    internal static DataValue Parse(AssetFile file, AuthoredDocument? document)
    {
        try
        {
            var root = new DataValue(ParseJson(file, Options), new(file, document), parent: null, key: null);
            if (!AreUnicode(root.Json))
                root.CheckTexts();

            return root;
        }
        catch (JsonException failure)
        {
            throw new AuthoredDataException(file.Path, PlaceOf(failure, Unmarked(file)), WithoutPlace(failure.Message), failure);
        }
        catch (InvalidOperationException failure)
        {
            // The check for keys that are there twice decodes them, and fails on a key that is no Unicode without saying
            // where. Without that check, the walk finds the place.
            new DataValue(ParseJson(file, Options with { AllowDuplicateProperties = true }), new(file, document), null, null)
                .CheckTexts();
            throw new AuthoredDataException(file.Path, "", failure.Message, failure);
        }
    }

    /// <summary>Lines and columns counted from 1, as an editor shows them: the reader counts a line's bytes, so the
    /// column is the number of characters those bytes hold.</summary>
    private static string PlaceOf(JsonException failure, ReadOnlySpan<byte> json)
    {
        var line = failure.LineNumber ?? 0;
        var offset = failure.BytePositionInLine ?? 0;
        var start = 0;
        for (long seen = 0; seen < line && start < json.Length; seen++)
        {
            var next = json[start..].IndexOf((byte)'\n');
            if (next < 0)
                break;
            start += next + 1;
        }

        var end = (int)Math.Min(json.Length, start + offset);
        return $"line {line + 1}, column {Encoding.UTF8.GetCharCount(json[start..end]) + 1}";
    }

    /// <summary>The reader ends its message with the place, counted from 0, which the error already names.</summary>
    private static string WithoutPlace(string message)
    {
        var place = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (place < 0)
            return message;

        var before = message.AsSpan(0, place).TrimEnd();
        return before.EndsWith("|") ? before[..^1].TrimEnd().ToString() : before.ToString();
    }

    /// <summary>The same value, with its relative references starting at <paramref name="node"/>.</summary>
    internal DataValue On(SceneNode node) => In(Scope with { Node = node });

    /// <summary>The same value, read in a scope that one made for several values.</summary>
    internal DataValue In(ReferenceScope scope) => new(Json, scope, _parent, _key, _index);

    /// <summary>
    /// The name or class of a list item, or null. Looking a key up decodes the others, and one may be no Unicode.
    /// </summary>
    private static string? Label(JsonElement item) => Decoded(() =>
        item.ValueKind == JsonValueKind.Object
        && (item.TryGetProperty("name", out var label) || item.TryGetProperty(TypeKey, out label))
        && label.ValueKind == JsonValueKind.String
            ? label.GetString()
            : null);

    /// <summary>
    /// Whether every text and key of a value is Unicode, looked at in place. Only a text with escapes is decoded, since an
    /// escape can stand for a lone surrogate.
    /// </summary>
    private static bool AreUnicode(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return IsUnicode(JsonMarshal.GetRawUtf8Value(value), value, static text => text.GetString());
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    if (!AreUnicode(item))
                        return false;
                }

                return true;
            case JsonValueKind.Object:
                foreach (var member in value.EnumerateObject())
                {
                    if (!IsUnicode(JsonMarshal.GetRawUtf8PropertyName(member), member, static key => key.Name)
                        || !AreUnicode(member.Value))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    private static bool IsUnicode<T>(ReadOnlySpan<byte> raw, T text, Func<T, string?> decode) =>
        raw.Contains((byte)'\\') ? IsDecoded(text, decode) : System.Text.Unicode.Utf8.IsValid(raw);

    private static bool IsDecoded<T>(T text, Func<T, string?> decode) => Decoded(() => decode(text)) is not null;

    private static JsonElement ParseJson(AssetFile file, JsonDocumentOptions options) =>
        JsonElement.Parse(Unmarked(file), options);

    /// <summary>The file's bytes without a leading byte order mark.</summary>
    private static ReadOnlySpan<byte> Unmarked(AssetFile file)
    {
        var bytes = file.Bytes.AsSpan();
        return bytes.StartsWith("\uFEFF"u8) ? bytes["\uFEFF"u8.Length..] : bytes;
    }

    /// <summary>Null for a text that is no Unicode, such as invalid UTF-8 or a lone surrogate.</summary>
    private static string? Decoded(Func<string?> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Refuses, with its place, a text or a key that is no Unicode. The parse lets them pass, and every later read would fail
    /// without saying where.
    /// </summary>
    private void CheckTexts()
    {
        switch (Kind)
        {
            case JsonValueKind.String when Decoded(Json.GetString) is null:
                throw Error("The text is not valid Unicode.");
            case JsonValueKind.Array:
                foreach (var item in Items)
                    item.CheckTexts();

                break;
            case JsonValueKind.Object:
                foreach (var member in Json.EnumerateObject())
                {
                    var name = Decoded(() => member.Name) ?? throw Error("A key is not valid Unicode.");
                    new DataValue(member.Value, Scope, this, name).CheckTexts();
                }

                break;
        }
    }

    private string Step => (_key, _index) switch
    {
        (not null, _) => $".{_key}",
        (_, NoIndex) => "",
        _ => $"[{Label(Json) ?? (object)_index}]",
    };

    private IEnumerable<DataValue> ItemsOf(JsonElement list)
    {
        var index = 0;
        foreach (var item in list.EnumerateArray())
            yield return new(item, Scope, this, key: null, index++);
    }

    private IEnumerable<(string Key, DataValue Value)> MembersOf(JsonElement map)
    {
        foreach (var member in map.EnumerateObject())
        {
            var key = member.Name;
            yield return (key, new(member.Value, Scope, this, key));
        }
    }

    private JsonElement Expect(JsonValueKind kind, string description) =>
        Kind == kind ? Json : throw Error($"Expected {description}.");
}

using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Lumwick.Zorv;

/// <summary>
/// A dynamic JSON value. What the reader makes holds a dictionary or list of wrappers, a string, a long, a double, a boolean or
/// null; code may wrap any other value.
/// </summary>
public class LWJsonObject
{
    // Most wrappers never carry options, and a text makes one for every value, so a plain wrapper holds only its value: one
    // made with options is of the kind that keeps them, and options given to a plain one later stand in this table.
    private static readonly ConditionalWeakTable<LWJsonObject, LWJsonOptions> GivenLater = [];
    private static volatile bool _anyGivenLater;

    public LWJsonObject(object? value, LWJsonOptions? options = null)
        : this(RawOf(value))
    {
        if (options is not null)
            Options = options;
    }

    private LWJsonObject(object? raw) => Raw = raw;

    public object? Raw { get; }

    public bool IsDictionary => Raw is IDictionary;

    /// <summary>True for every container, so for JSON objects as well as arrays.</summary>
    public bool IsList => Raw is IEnumerable and not string;

    internal LWJsonOptions? Options
    {
        get => this is WithOptions carrier ? carrier.Given
            : _anyGivenLater && GivenLater.TryGetValue(this, out var options) ? options
            : null;
        private set
        {
            if (this is WithOptions carrier)
            {
                carrier.Given = value;
            }
            else if (value is not null)
            {
                _anyGivenLater = true;
                GivenLater.AddOrUpdate(this, value);
            }
            else if (_anyGivenLater)
            {
                GivenLater.Remove(this);
            }
        }
    }

    private Dictionary<string, LWJsonObject> Members => AsDictionary() ?? throw NotA("object");

    private List<LWJsonObject> Elements => AsList() ?? throw NotA("array");

    /// <summary>The text itself, or the text form of a scalar. For JSON text use <see cref="ToString"/>.</summary>
    public string? AsString() => Raw switch
    {
        null => null,
        double real => real.ToString("G15", CultureInfo.InvariantCulture),
        _ => Convert.ToString(Raw, CultureInfo.InvariantCulture),
    };

    public int AsInt() => Convert.ToInt32(Raw, CultureInfo.InvariantCulture);

    public float AsFloat() => Convert.ToSingle(Raw, CultureInfo.InvariantCulture);

    public bool AsBool() => Convert.ToBoolean(Raw, CultureInfo.InvariantCulture);

    /// <summary>The JSON object's own dictionary, not a copy; null for anything else.</summary>
    public Dictionary<string, LWJsonObject>? AsDictionary() => Raw as Dictionary<string, LWJsonObject>;

    public Dictionary<string, T?> AsDictionary<T>() => Members.ToDictionary(member => member.Key, member => member.Value.To<T>());

    public Dictionary<string, object?> AsDictionary(Type type) =>
        Members.ToDictionary(member => member.Key, member => member.Value.To(type));

    /// <summary>Like <see cref="AsDictionary(Type)"/>, but the dictionary itself is typed.</summary>
    public IDictionary AsDictionaryBetter(Type type)
    {
        var context = new LWJsonConversionContext();
        var dictionaryType = context.GetGenericDictType(typeof(string), LWJsonParser.TransposeType(type));
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var (key, member) in Members)
            dictionary.Add(key, member.To(type, context));

        return dictionary;
    }

    /// <summary>The JSON array's own list, not a copy; null for anything else.</summary>
    public List<LWJsonObject>? AsList() => Raw as List<LWJsonObject>;

    public List<T?>? AsList<T>() => AsList()?.ConvertAll(element => element.To<T>());

    public List<object?>? AsList(Type type) => AsList()?.ConvertAll(element => element.To(type));

    public LWJsonObject[]? AsArray() => AsList()?.ToArray();

    public T?[] AsArray<T>() => [.. Elements.Select(element => element.To<T>())];

    public object?[] AsArray(Type type) => [.. Elements.Select(element => element.To(type))];

    /// <summary>Like <see cref="AsArray(Type)"/>, but the array itself is typed.</summary>
    public Array AsArrayBetter(Type type) => LWJsonConversion.ToArray(Elements, LWJsonParser.TransposeType(type), type, new());

    /// <summary>A copy of the tree made of plain dictionaries, lists and scalars.</summary>
    public object? Unwrap()
    {
        if (Raw is not IDictionary dictionary)
            return IsList ? ((IEnumerable)Raw!).Cast<object?>().Select(Unwrapped).ToList() : Raw;

        var plain = new Dictionary<string, object?>(dictionary.Count);
        foreach (DictionaryEntry entry in dictionary)
            plain[KeyText(entry.Key)] = Unwrapped(entry.Value);

        return plain;
    }

    /// <summary>Converts the value. A failure is logged and gives the default value.</summary>
    public T? To<T>()
    {
        try
        {
            return To(typeof(T)) is { } converted ? (T)converted : default;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return default;
        }
    }

    /// <summary>Converts the value. A value of the wrong shape gives null; a scalar that does not convert throws.</summary>
    public object? To(Type type) => To(type, new());

    /// <inheritdoc cref="To(Type)"/>
    public object? To(Type type, LWJsonConversionContext context) => LWJsonConversion.To(this, type, context);

    /// <summary>Sets the options of this wrapper and of every wrapper below it.</summary>
    public void SetOptions(LWJsonOptions? options) => SetOptionsBelow(this, options);

    public override int GetHashCode() => Raw?.GetHashCode() ?? 0;

    /// <summary>The compact JSON text.</summary>
    public override string ToString() => LWJson.Serialize(Raw);

    /// <summary>Wraps a value that is known to be no wrapper, as the reader's are.</summary>
    internal static LWJsonObject Wrap(LWJsonOptions? options, object? raw) =>
        options is null ? new LWJsonObject(raw) : new WithOptions(options, raw);

    internal static object? RawOf(object? value) => value is LWJsonObject wrapper ? wrapper.Raw : value;

    internal static string KeyText(object key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";

    private static object? Unwrapped(object? item) => item is LWJsonObject wrapper ? wrapper.Unwrap() : item;

    private static void SetOptionsBelow(object? value, LWJsonOptions? options)
    {
        switch (value)
        {
            case LWJsonObject wrapper:
                wrapper.Options = options;
                SetOptionsBelow(wrapper.Raw, options);
                break;
            case IDictionary dictionary:
                SetOptionsBelow(dictionary.Values, options);
                break;
            case IEnumerable items and not string:
                foreach (var item in items)
                    SetOptionsBelow(item, options);

                break;
        }
    }

    private InvalidCastException NotA(string kind) => new($"Expected a JSON {kind}, found {Raw?.GetType().Name ?? "null"}.");

    /// <summary>A wrapper made with options.</summary>
    private sealed class WithOptions(LWJsonOptions? options, object? raw) : LWJsonObject(raw)
    {
        public LWJsonOptions? Given { get; set; } = options;
    }
}

/*
 * Wraps a field or property behind one pair of get and set delegates, so that callers need not
 * know which of the two it is. The attributes are looked up once, at construction, and the options
 * decide at each call whether they count. FindIn returns null when no entry matches.
 */
using System.Reflection;

namespace Lumwick.Zorv;

/// <summary>A field or property of a record, as writing and conversion see it.</summary>
internal sealed class RecordMember(MemberInfo member, Type type, Func<object, object?> get, Action<object, object?> set)
{
    private readonly bool _ignored = Attribute.IsDefined(member, typeof(LWJsonIgnoreAttribute));
    private readonly bool _ignoresCase = Attribute.IsDefined(member, typeof(LWJsonIgnoreCaseAttribute));
    /// <summary>
    /// Only a property gets a second key to try; for a field this stays null.
    /// </summary>
    private readonly string? _fallbackKey = member is PropertyInfo ? LWJsonParser.FirstLetterToLower(member.Name) : null;

    public string Name { get; } = member.Name;

    public Type Type => type;

    public static RecordMember Of(FieldInfo field) => new(field, field.FieldType, field.GetValue, field.SetValue);

    public static RecordMember Of(PropertyInfo property) =>
        new(property, property.PropertyType, property.GetValue, property.SetValue);

    public object? GetValue(object record) => get(record);

    public void SetValue(object record, object? value) => set(record, value);

    /// <summary>
    /// Fast mode overrides the ignore attribute but not ignoredNames, and a null ignoredNames
    /// excludes nothing.
    /// </summary>
    public bool IsIgnored(LWJsonOptions options) =>
        (_ignored && !options.fastMode) || options.ignoredNames?.Contains(Name) == true;

    /// <summary>The entry of a JSON object that this member is read from.</summary>
    public LWJsonObject? FindIn(Dictionary<string, LWJsonObject> entries, LWJsonOptions options)
    {
        if (options.fastMode)
            return entries.GetValueOrDefault(Name);

        // The first match in enumeration order wins. With no match the default pair has a null
        // Value.
        if (_ignoresCase)
            return entries.FirstOrDefault(entry => Name.Equals(entry.Key, StringComparison.OrdinalIgnoreCase)).Value;

        return entries.GetValueOrDefault(Name) ?? (_fallbackKey is null ? null : entries.GetValueOrDefault(_fallbackKey));
    }
}

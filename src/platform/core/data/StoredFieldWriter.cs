/*
 * Writes one JSON property that maps the number of each target to its fields. Write goes through
 * the targets, and WriteRecord, WriteMember and WriteValue call each other down through nested
 * values. Engine objects that the file owns are written in place, others as a reference, which
 * ReferenceScope can resolve again. The JSON writer must already be inside an object when Write is
 * called, since the output starts with a property name.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Lumwick.Platform;

/// <summary>Writes the authored fields of a document's objects in the long form, with inner references by number.</summary>
internal sealed class StoredFieldWriter(AuthoredDocument document, Utf8JsonWriter json)
{
    private readonly Dictionary<EngineObject, int> _numbers =
        document.Objects.Index().ToDictionary(pair => pair.Item, pair => pair.Index);

    public void Write(IEnumerable<EngineObject> targets)
    {
        json.WriteStartObject(AuthoredDocument.StoredKey);
        // Sorting by number makes the output independent of the order of the targets. Each target
        // has to be in document.Objects, or the lookup throws here.
        foreach (var target in targets.OrderBy(target => _numbers[target]))
        {
            json.WritePropertyName(_numbers[target].ToString(CultureInfo.InvariantCulture));
            try
            {
                // The number already identifies the object, so its class is not repeated.
                WriteRecord(target, named: false);
            }
            catch (InvalidOperationException failure)
            {
                throw document.ErrorAt(target, $"It cannot be stored: {failure.Message}", failure);
            }
        }

        json.WriteEndObject();
    }

    private void WriteValue(object? value)
    {
        // The order of the cases matters: a char and the non-finite floats would otherwise reach
        // the number case and give invalid JSON, and a byte array is also an IList.
        switch (value)
        {
            case null:
                json.WriteNullValue();
                break;
            case bool flag:
                json.WriteBooleanValue(flag);
                break;
            // Non-finite floats become the words "NaN", "Infinity" and "-Infinity", which
            // ValueReader accepts for floats.
            case string or char or float.NaN or float.PositiveInfinity or float.NegativeInfinity:
                json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case IFormattable number when value is Enum || value.GetType().IsPrimitive:
                // Enums are written as their number, so flags 1 and 4 together give 5. The
                // invariant culture keeps the decimal separator a dot, as JSON demands.
                json.WriteRawValue(number.ToString(value is Enum ? "D" : null, CultureInfo.InvariantCulture));
                break;
            case byte[] bytes:
                json.WriteBase64StringValue(bytes);
                break;
            // An object that the file owns fails this guard and falls through to the default case,
            // which writes its fields in place.
            case EngineObject target when !document.File.Owned.Contains(target):
                json.WriteStartObject();
                json.WriteString(ValueReader.ReferenceKey, ReferenceTo(target));
                json.WriteEndObject();
                break;
            // The keys are cast to string, in line with ValueReader, which reads only maps keyed
            // by text.
            case IDictionary map when Copier.IsCollection(value):
                json.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                    WriteMember((string)entry.Key, entry.Value);

                json.WriteEndObject();
                break;
            case IList list when Copier.IsCollection(value):
                json.WriteStartArray();
                foreach (var item in list)
                    WriteValue(item);

                json.WriteEndArray();
                break;
            default:
                // A closed generic has no name that a file could give, so its field must be of that very type.
                WriteRecord(value, named: !value.GetType().IsGenericType);
                break;
        }
    }

    private void WriteRecord(object record, bool named)
    {
        json.WriteStartObject();
        if (named)
            json.WriteString(DataValue.TypeKey, TypeIndex.NameOf(record.GetType()));

        (record as IBeforeFieldsRead)?.OnBeforeFieldsRead();
        var fields = AuthoredFields.Of(record.GetType());
        // Skips a field whose key leads Find to a different field, since the same key would
        // otherwise appear twice in one object.
        foreach (var field in fields.All.Where(field => fields.Find(field.Key) == field))
        {
            if (!field.Declaration.IsDefined(typeof(NotStoredAttribute), inherit: false))
                WriteMember(field.Key, field.Info.GetValue(record));
        }

        json.WriteEndObject();
    }

    private void WriteMember(string key, object? value)
    {
        json.WritePropertyName(key);
        WriteValue(value);
    }

    /// <summary>
    /// A number takes precedence over a path. With neither, the exception climbs to Write, which
    /// reports it for the object being stored.
    /// </summary>
    private string ReferenceTo(EngineObject target) => _numbers.TryGetValue(target, out var number)
        ? $"@{number}"
        : document.File.PathOf(target) ?? throw new InvalidOperationException($"{target} is neither in this file nor an asset.");
}

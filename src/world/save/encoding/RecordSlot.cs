using System.Reflection;
using MemoryPack;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>One stored member of a record. It avoids the member's setter, so that reading reports no change.</summary>
internal sealed class RecordSlot
{
    private readonly Type _type;
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    public RecordSlot(MemberInfo member)
    {
        var field = member as FieldInfo
            ?? member.DeclaringType!.GetField($"<{member.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);

        if (field is null)
        {
            var property = (PropertyInfo)member;
            (_type, _get, _set) = (property.PropertyType, property.GetValue, property.SetValue);
        }
        else if (field.FieldType.IsAssignableTo(typeof(RecordMember)))
        {
            var stored = field.FieldType.GetProperty(nameof(RecordMember<>.Stored))!;
            _type = stored.PropertyType;
            _get = record => stored.GetValue(field.GetValue(record));
            _set = (record, value) => stored.SetValue(field.GetValue(record), value);
        }
        else
        {
            (_type, _get, _set) = (field.FieldType, field.GetValue, field.SetValue);
        }
    }

    // Found on first use, since a record may contain its own type.
    private RecordFormatter Formatter => field ??= BinaryPack.FormatterOf(_type);

    public void Write(ref RecordWriter writer, object record) => Formatter.Write(ref writer, _get(record));

    public void Read(ref MemoryPackReader reader, object record, bool inPlace)
    {
        var formatter = Formatter;
        var existing = inPlace || formatter.CanFill(_get(record)) ? _get(record) : null;
        _set(record, formatter.Read(ref reader, existing));
    }

    /// <summary>Reflection turns the null into the zero of a value type.</summary>
    public void SetToZero(object record) => _set(record, null);
}

using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using MemoryPack;
using Tidewrack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>One stored member of a record. It avoids the member's setter, so that reading reports no change.</summary>
internal sealed class RecordSlot
{
    private readonly Type _type;
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    // A field of a class that holds a raw value is read straight into the field, without boxing the value.
    private readonly RawFieldReader? _raw;

    // A value record is read into a box that the slot keeps, since the member takes a copy of it. Null while a read uses it.
    private readonly Action<object>? _zero;
    private object? _spare;

    // The shared empty map or list that a read-only one is read into, so that an empty one costs nothing.
    private readonly object? _sharedEmpty;

    private readonly FewEntriesMapAttribute? _fewEntries;

    public RecordSlot(MemberInfo member)
    {
        var field = member as FieldInfo
            ?? member.DeclaringType!.GetField($"<{member.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic);

        if (field is null)
        {
            var property = (PropertyInfo)member;
            (_type, _get, _set) = (property.PropertyType, property.GetValue, property.SetValue);
            _fewEntries = property.GetCustomAttribute<FewEntriesMapAttribute>();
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
            _raw = RawFieldReader.For(field);
            DirectField = field;
            _sharedEmpty = SharedEmptyOf(field);
        }

        if (_raw is null && _type is { IsValueType: true, IsByRefLike: false, ContainsGenericParameters: false }
            && Nullable.GetUnderlyingType(_type) is null && !RecordLayout.IsRaw(_type))
        {
            _zero = typeof(RecordSlot).GetMethod(nameof(Zero), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(_type).CreateDelegate<Action<object>>();
            _spare = RuntimeHelpers.GetUninitializedObject(_type);
        }
    }

    /// <summary>The field that this slot writes itself, without a setter or a member object between; null for others.</summary>
    public FieldInfo? DirectField { get; }

    // Found on first use, since a record may contain its own type.
    private RecordFormatter Formatter => field ??= _fewEntries?.CreateFormatter() ?? BinaryPack.FormatterOf(_type);

    public void Write(ref RecordWriter writer, object record) => Formatter.Write(ref writer, _get(record));

    public void Read(ref MemoryPackReader reader, object record, bool inPlace)
    {
        if (_raw is not null)
        {
            _raw.Read(ref reader, record);
            return;
        }

        var formatter = Formatter;
        if (!inPlace && _zero is not null && Interlocked.Exchange(ref _spare, null) is { } box)
        {
            try
            {
                _zero(box);
                if (formatter.TryReadInto(ref reader, box))
                {
                    _set(record, box);
                    return;
                }
            }
            finally
            {
                _spare = box;
            }
        }

        // Only a collection can be read into; the value of another member is not fetched, which would box it.
        var existing = inPlace ? _get(record)
            : _sharedEmpty is not null ? _sharedEmpty
            : formatter.FillsExisting && _get(record) is var current && formatter.CanFill(current) ? current
            : null;
        _set(record, formatter.Read(ref reader, existing));
    }

    /// <summary>Reflection turns the null into the zero of a value type.</summary>
    public void SetToZero(object record) => _set(record, null);

    private static object? SharedEmptyOf(FieldInfo field)
    {
        if (!field.IsDefined(typeof(ReadOnlyCollectionAttribute)))
            return null;

        var definition = field.FieldType.IsGenericType ? field.FieldType.GetGenericTypeDefinition() : null;
        var empty = definition == typeof(Dictionary<,>) ? typeof(EmptyMap<,>)
            : definition == typeof(List<>) ? typeof(EmptyList<>)
            : throw new InvalidOperationException($"{field.DeclaringType}.{field.Name} is not a map or list that can be shared.");

        return empty.MakeGenericType(field.FieldType.GetGenericArguments())
            .GetField(nameof(EmptyList<>.Instance))!.GetValue(null);
    }

    private static void Zero<T>(object box)
        where T : struct => Unsafe.Unbox<T>(box) = default;
}

/// <summary>
/// Reads a raw value from the bytes into a field of a class, or of a boxed value record, as <see cref="RawFormatter{T}"/> would,
/// but unboxed.
/// </summary>
internal abstract class RawFieldReader
{
    public static RawFieldReader? For(FieldInfo field) =>
        field.DeclaringType is { ContainsGenericParameters: false } && field.FieldType.IsValueType && !field.FieldType.IsByRefLike
            && !field.FieldType.ContainsGenericParameters && RecordLayout.IsRaw(field.FieldType)
            ? (RawFieldReader)Activator.CreateInstance(typeof(RawFieldReader<>).MakeGenericType(field.FieldType), field)!
            : null;

    public abstract void Read(ref MemoryPackReader reader, object record);
}

internal sealed class RawFieldReader<T>(FieldInfo field) : RawFieldReader
{
    private readonly Action<object, T> _store = Compile(field);

    public override void Read(ref MemoryPackReader reader, object record)
    {
        reader.DangerousReadUnmanaged(out T value);
        _store(record, value);
    }

    private static Action<object, T> Compile(FieldInfo field)
    {
        var method = new DynamicMethod(
            $"Store_{field.DeclaringType!.Name}_{field.Name}", null, [typeof(object), typeof(T)], typeof(RawFieldReader).Module,
            skipVisibility: true);
        var code = method.GetILGenerator();
        code.Emit(OpCodes.Ldarg_0);

        // A value record is read inside its box, which the field's address then points into.
        code.Emit(field.DeclaringType!.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, field.DeclaringType);
        code.Emit(OpCodes.Ldarg_1);
        code.Emit(OpCodes.Stfld, field);
        code.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, T>>();
    }
}

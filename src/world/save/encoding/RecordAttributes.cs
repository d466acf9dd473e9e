namespace Lumwick.Orvu.SimWorld;

/// <summary>
/// Stores a field or property under a slot number of its record, and makes it authored data. The numbers are in stored files:
/// never change or reuse one.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SlotAttribute(byte index) : AuthoredAttribute
{
    public int Index => index;
}

/// <summary>Gives the number of slots of a record whose last slots are gaps, or that stores none of its fields.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SlotCountAttribute(byte count) : Attribute
{
    public int Count => count;
}

/// <summary>Stores a value record without the lengths of its slots. Old readers refuse such a record once it has grown.</summary>
[AttributeUsage(AttributeTargets.Struct)]
public sealed class PlainRecordAttribute : Attribute;

/// <summary>
/// Marks a map or list that its record only reads and never changes: reading an empty one gives the one shared empty map or list
/// instead of a new one for each record.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class ReadOnlyCollectionAttribute : Attribute;

/// <summary>
/// Stores an untyped member in the bytes of a map from <paramref name="keyType"/> to <paramref name="valueType"/>. Reading gives
/// an array of its entries where it has few of them, and the map otherwise; the member takes either to be written.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class FewEntriesMapAttribute(Type keyType, Type valueType) : Attribute
{
    public RecordFormatter CreateFormatter() =>
        (RecordFormatter)Activator.CreateInstance(typeof(FewEntriesMapFormatter<,>).MakeGenericType(keyType, valueType))!;
}

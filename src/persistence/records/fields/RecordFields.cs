using System.Runtime.CompilerServices;

namespace Tidewrack;

/// <summary>The descriptions of the fields that hold a record type's members, in the order in which they are saved.</summary>
public abstract class RecordFields
{
    private protected RecordFields(SavedMember[] inOrder) => InOrder = inOrder;

    internal SavedMember[] InOrder { get; }
}

/// <summary>
/// The members that every record of one type keeps in fields of its own, each described once for the type: a record pays for
/// its values alone, with no object for each member. A record passes these to its base constructor.
/// </summary>
/// <typeparam name="TRecord">The record type.</typeparam>
public sealed class RecordFields<TRecord>(params ReadOnlySpan<FieldMember<TRecord>> fields) : RecordFields(Ordered(fields))
    where TRecord : SavableRecord
{
    // The descriptions of the few records that passed another than the first of their type, which the others share.
    private static ConditionalWeakTable<SavableRecord, RecordFields<TRecord>>? _others;

    /// <summary>Members stored apart come first, collections before records, each group in the order given.</summary>
    private static SavedMember[] Ordered(ReadOnlySpan<FieldMember<TRecord>> fields)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (!names.Add(field.Name))
                throw new ArgumentException($"{typeof(TRecord)} describes its member {field.Name} twice.", nameof(fields));
        }

        return [.. fields.ToArray().OrderBy(field => field.Rank)];
    }

    /// <summary>
    /// Takes the description that a record passes to its base constructor. The first of the type is shared by every record that
    /// passes the same one; a record that passes another keeps its own.
    /// </summary>
    internal static void Take(ref RecordFields<TRecord>? shared, RecordFields<TRecord> passed, SavableRecord record)
    {
        ArgumentNullException.ThrowIfNull(passed);
        var first = Interlocked.CompareExchange(ref shared, passed, null) ?? passed;
        if (!ReferenceEquals(first, passed))
            LazyInitializer.EnsureInitialized(ref _others).AddOrUpdate(record, passed);
    }

    /// <summary>The description of the record's fields, given the one that the records of its type share.</summary>
    internal static RecordFields<TRecord>? Of(SavableRecord record, RecordFields<TRecord>? shared) =>
        _others is { } others && others.TryGetValue(record, out var own) ? own : shared;
}

/// <summary>Gives the field of a record that holds a member's value.</summary>
public delegate ref TValue FieldRef<in TRecord, TValue>(TRecord record);

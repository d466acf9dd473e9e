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

    /// <summary>The description that the records of the type share, once a record has passed this one.</summary>
    internal static RecordFields<TRecord> Share(RecordFields<TRecord>? shared, RecordFields<TRecord> passed)
    {
        ArgumentNullException.ThrowIfNull(passed);
        return shared is null || ReferenceEquals(shared, passed) ? passed
            : throw new ArgumentException(
                $"{typeof(TRecord)} describes its fields once for the type: each of its records passes the same description.",
                nameof(passed));
    }
}

/// <summary>Gives the field of a record that holds a member's value.</summary>
public delegate ref TValue FieldRef<in TRecord, TValue>(TRecord record);

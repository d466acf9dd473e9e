using System.Reflection;
using System.Runtime.CompilerServices;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>The slots of a record type: its <see cref="SlotAttribute"/> members, or else its authored fields in order.</summary>
internal sealed class RecordLayout
{
    private const int MaxSlots = 249;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly ConstructorInfo? _constructor;
    private readonly ConstructorInvoker? _invoker;

    // Reading writes every field of such a record, each slot being read or zeroed, so its constructor's values would be lost.
    private readonly bool _startsBare;

    public RecordLayout(Type type)
    {
        Type = type;
        _constructor = type.GetConstructor(Instance, Type.EmptyTypes);

        // An abstract type keeps the constructor alone, which fails with the error that it always gave.
        _invoker = _constructor is null || type.IsAbstract ? null : ConstructorInvoker.Create(_constructor);

        var numbered = NumberedMembers(type).ToList();
        var count = type.GetCustomAttribute<SlotCountAttribute>()?.Count;
        if (numbered.Count == 0 && count is null)
            numbered = [.. AuthoredFields.Of(type).All.Select((field, index) => (index, (MemberInfo)field.Info))];

        Slots = new RecordSlot?[numbered.Select(slot => slot.Index + 1).Append(count ?? 0).Max()];
        if (Slots.Length > MaxSlots)
            throw new MemoryPackSerializationException($"{type} has {Slots.Length} slots; a record has at most {MaxSlots}.");

        foreach (var (index, member) in numbered)
        {
            if (Slots[index] is not null)
                throw new InvalidOperationException($"{type} uses slot {index} twice.");

            Slots[index] = new(member);
        }

        _startsBare = _invoker is not null && !type.IsValueType && type.IsDefined(typeof(WhollyAuthoredAttribute), inherit: false)
            && WritesEveryField(type, Slots);
    }

    public Type Type { get; }

    /// <summary>By slot number; a gap is null.</summary>
    public RecordSlot?[] Slots { get; }

    /// <summary>
    /// Whether <see cref="Create"/> gives all zeros, as it does for a value record without a constructor of its own.
    /// </summary>
    public bool CreatesZero => Type.IsValueType && _constructor is null;

    /// <summary>What the null marker reads as.</summary>
    public object? Zero => Type.IsValueType ? RuntimeHelpers.GetUninitializedObject(Type) : null;

    /// <summary>Whether the type is stored as its memory image: a value without references or slots.</summary>
    public static bool IsRaw(Type type) => HoldsNoReference(type) && !NumberedMembers(type).Any();

    public object Create() =>
        _startsBare ? RuntimeHelpers.GetUninitializedObject(Type)
        : _invoker?.Invoke()
        ?? _constructor?.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null)
        ?? RuntimeHelpers.GetUninitializedObject(Type);

    /// <summary>Whether every instance field of the type is one that a slot writes itself.</summary>
    private static bool WritesEveryField(Type type, RecordSlot?[] slots)
    {
        // Compared by declaring type and token, since reflection may hand out several objects for one field.
        var written = slots.Select(slot => slot?.DirectField).OfType<FieldInfo>()
            .Select(field => (field.DeclaringType, field.MetadataToken)).ToHashSet();
        return type.SelfAndBases()
            .SelectMany(level => level.GetFields(Instance | BindingFlags.DeclaredOnly))
            .All(field => written.Contains((field.DeclaringType, field.MetadataToken)));
    }

    private static bool HoldsNoReference(Type type) =>
        type.IsPrimitive || (type.IsValueType && type.GetFields(Instance).All(field => HoldsNoReference(field.FieldType)));

    private static IEnumerable<(int Index, MemberInfo Member)> NumberedMembers(Type type) =>
        from level in type.SelfAndBases()
        from member in level.GetMembers(Instance | BindingFlags.DeclaredOnly)
        let slot = member.GetCustomAttribute<SlotAttribute>(inherit: false)
        where slot is not null
        select (slot.Index, member);
}

using System.Runtime.Loader;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Stores the members of a polymorphic base under their tags. Members come and go in groups; group 0 stays.</summary>
public sealed class UnloadableUnionFormatter<T> : BinaryPackCleaner.IHoldsSubAppTypes
    where T : class
{
    private readonly Dictionary<Type, Entry> _byType = [];
    private readonly Dictionary<ushort, Entry> _byTag = [];

    /// <summary>Registers the pairs in order. Those before a duplicate stay registered.</summary>
    public void RegisterTypes(ushort groupId, params (ushort Tag, Type Type)[] unions)
    {
        foreach (var (tag, type) in unions)
        {
            if (_byType.ContainsKey(type))
                throw new InvalidOperationException($"duplicated union type: {type.FullName}");

            if (_byTag.TryGetValue(tag, out var existing))
            {
                throw new InvalidOperationException(
                    $"duplicated union tag: {tag}, existing type: {existing.TargetType.FullName}, target type: {type.FullName}");
            }

            _byType[type] = _byTag[tag] = new(tag, type, groupId);

            // Sub-app code may register its members here itself, rather than through a loader.
            if (type.IsCollectible)
                BinaryPackCleaner.Hold(this);
        }
    }

    public void UnRegisterTypes(ushort groupId)
    {
        if (groupId == UnloadableUnionFormatter.BuiltInGroup)
            throw new InvalidOperationException("group 0 is protected and can't be removed");

        UnRegisterTypes([.. _byType.Values.Where(entry => entry.GroupID == groupId).Select(entry => entry.TargetType)]);
    }

    public void UnRegisterTypes(Type?[] types)
    {
        foreach (var type in types)
        {
            if (type is null || !_byType.TryGetValue(type, out var entry))
                continue;

            if (entry.GroupID == UnloadableUnionFormatter.BuiltInGroup)
                throw new InvalidOperationException($"type {type.FullName} is in group 0, it's protected and can't be removed");

            _byType.Remove(type);
            _byTag.Remove(entry.Tag);
        }
    }

    /// <summary>
    /// Drops the members whose types come from the code, or from any sub-app's code, whatever their group, and the system's
    /// types in the groups other than 0 that they were in: what a sub-app registered there goes with it, while another
    /// sub-app's members of the same group stay until their own code goes.
    /// </summary>
    bool BinaryPackCleaner.IHoldsSubAppTypes.Forget(AssemblyLoadContext? code)
    {
        var fromCode = _byType.Values
            .Where(entry => code is null ? entry.TargetType.IsCollectible : entry.TargetType.ComesFrom(code)).ToList();
        var groups = fromCode.Select(entry => entry.GroupID).Where(group => group != UnloadableUnionFormatter.BuiltInGroup)
            .ToHashSet();
        var gone = fromCode
            .Union(_byType.Values.Where(entry => groups.Contains(entry.GroupID) && !entry.TargetType.IsCollectible)).ToList();
        foreach (var entry in gone)
        {
            _byType.Remove(entry.TargetType);
            _byTag.Remove(entry.Tag);
        }

        return _byType.Keys.Any(type => type.IsCollectible);
    }

    public void Serialize(ref RecordWriter writer, T? value)
    {
        if (value is null)
        {
            writer.WriteNullUnionHeader();
            return;
        }

        if (!_byType.TryGetValue(value.GetType(), out var entry))
            MemoryPackSerializationException.ThrowNotFoundInUnionType(value.GetType(), typeof(T));

        writer.WriteUnionHeader(entry.Tag);
        BinaryPack.FormatterOf(entry.TargetType).Write(ref writer, value);
    }

    public void Deserialize(ref MemoryPackReader reader, ref T? value)
    {
        if (!reader.TryReadUnionHeader(out var tag))
        {
            value = null;
            return;
        }

        if (!_byTag.TryGetValue(tag, out var entry))
            MemoryPackSerializationException.ThrowInvalidTag(tag, typeof(T));

        value = (T?)BinaryPack.FormatterOf(entry.TargetType).Read(ref reader, value);
    }

    public sealed record Entry(ushort Tag, Type TargetType, ushort GroupID);
}

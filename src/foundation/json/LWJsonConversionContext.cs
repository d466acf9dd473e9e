using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumwick.Zorv;

/// <summary>What one conversion or one write has learnt about the types it met.</summary>
public class LWJsonConversionContext
{
    // Weak, so that it keeps no unloaded sub-app alive.
    private static readonly ConditionalWeakTable<Type, TypeCache> TypeCaches = [];

    private Dictionary<Type, Type[]>? _genericTypeArguments;
    private Dictionary<Type, Type>? _genericListTypes;
    private Dictionary<(Type Key, Type Value), Type>? _genericDictTypes;

    public TypeCache GetTypeCache(Type type) => TypeCaches.GetValue(type, static type => new(type));

    public Type[] GetGenericTypeArguments(Type type) =>
        GetOrAdd(ref _genericTypeArguments, type, static type => type.GetGenericArguments());

    public Type GetGenericListType(Type elementType) =>
        GetOrAdd(ref _genericListTypes, elementType, static element => typeof(List<>).MakeGenericType(element));

    public Type GetGenericDictType(Type keyType, Type valueType) =>
        GetOrAdd(
            ref _genericDictTypes,
            (Key: keyType, Value: valueType),
            static pair => typeof(Dictionary<,>).MakeGenericType(pair.Key, pair.Value));

    public string GetName(MemberInfo member) => member.Name;

    private static TValue GetOrAdd<TKey, TValue>(ref Dictionary<TKey, TValue>? table, TKey key, Func<TKey, TValue> make)
        where TKey : notnull
    {
        table ??= [];
        return table.TryGetValue(key, out var value) ? value : table[key] = make(key);
    }

    /// <summary>The public instance members of a type, its own before those it inherits.</summary>
    public sealed class TypeCache
    {
        public readonly FieldInfo[] fields;
        public readonly PropertyInfo[] properties;

        internal TypeCache(Type type)
        {
            fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
            properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance);
            Stored =
            [
                .. fields.Where(field => !field.IsInitOnly).Select(RecordMember.Of),
                .. properties.Where(IsStored).Select(RecordMember.Of),
            ];
        }

        /// <summary>The members that are written and read: fields first, then properties.</summary>
        internal RecordMember[] Stored { get; }

        private static bool IsStored(PropertyInfo property) =>
            property is { CanRead: true, CanWrite: true } && property.GetIndexParameters().Length == 0;
    }
}

using System.Reflection;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Stores a polymorphic member through the formatter that its base has at that moment.</summary>
internal sealed class InstalledUnionFormatter<T> : RecordFormatter
    where T : class
{
    private static UnloadableUnionFormatter<T>? _current;

    public static UnloadableUnionFormatter<T> Current
    {
        get => LazyInitializer.EnsureInitialized(ref _current, WithBuiltInMembers);
        set => _current = value;
    }

    internal override void Write(ref RecordWriter writer, object? value) => Current.Serialize(ref writer, (T?)value);

    internal override object? Read(ref MemoryPackReader reader, object? existing)
    {
        var value = (T?)existing;
        Current.Deserialize(ref reader, ref value);
        return value;
    }

    private static UnloadableUnionFormatter<T> WithBuiltInMembers()
    {
        var home = typeof(T).Assembly;
        var users = TypeIndex.SystemAssemblies
            .Where(user => user.GetReferencedAssemblies().Any(used => used.FullName == home.FullName));
        var members =
            from type in users.Append(home).SelectMany(assembly => assembly.GetTypes())
            where type.IsAssignableTo(typeof(T))
            from member in type.GetCustomAttributes<UnionMemberAttribute<T>>(inherit: false)
            select (member.Tag, type);

        var formatter = new UnloadableUnionFormatter<T>();
        formatter.RegisterTypes(UnloadableUnionFormatter.BuiltInGroup, [.. members]);
        return formatter;
    }
}

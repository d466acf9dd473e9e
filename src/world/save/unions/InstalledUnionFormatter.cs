using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Stores a polymorphic member through the formatter that its base has at that moment.</summary>
internal sealed class InstalledUnionFormatter<T> : RecordFormatter
    where T : class
{
    private static UnloadableUnionFormatter<T>? _current;

    /// <summary>
    /// The formatter in use. One that sub-app code installs is taken away again when that code is released, or at the stop,
    /// and the one from before is back, with the built-in members.
    /// </summary>
    public static UnloadableUnionFormatter<T> Current
    {
        get => LazyInitializer.EnsureInitialized(ref _current, WithBuiltInMembers);

        // Not inlined, so that the frames above this one are those of whoever installs it.
        [MethodImpl(MethodImplOptions.NoInlining)]
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (SubAppCodeAbove() is { } code)
                BinaryPackCleaner.Hold(new Installation(code, _current, value));

            _current = value;
        }
    }

    internal override void Write(ref RecordWriter writer, object? value) => Current.Serialize(ref writer, (T?)value);

    internal override object? Read(ref MemoryPackReader reader, object? existing)
    {
        var value = (T?)existing;
        Current.Deserialize(ref reader, ref value);
        return value;
    }

    /// <summary>The load context of the nearest caller from sub-app code, if any called.</summary>
    private static AssemblyLoadContext? SubAppCodeAbove()
    {
        foreach (var frame in new StackTrace(2, fNeedFileInfo: false).GetFrames())
        {
            if (frame.GetMethod()?.DeclaringType?.Assembly is { IsCollectible: true } assembly)
                return AssemblyLoadContext.GetLoadContext(assembly);
        }

        return null;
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

    /// <summary>A formatter that sub-app code installed, and the one it took the place of.</summary>
    private sealed class Installation(
        AssemblyLoadContext code, UnloadableUnionFormatter<T>? before, UnloadableUnionFormatter<T> installed)
        : BinaryPackCleaner.IHoldsSubAppTypes
    {
        private readonly WeakReference<AssemblyLoadContext> _code = new(code);

        /// <summary>
        /// Puts the formatter from before back once the code that installed this one goes, unless another came since.
        /// </summary>
        public bool Forget(AssemblyLoadContext? released)
        {
            if (released is not null && _code.TryGetTarget(out var code) && code != released)
                return true;

            if (ReferenceEquals(_current, installed))
                _current = before;

            return false;
        }
    }
}

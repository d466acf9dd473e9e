using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Lumwick.Platform;

/// <summary>Finds the classes that content names, in the system and in loaded sub-apps. It keeps no sub-app alive.</summary>
public static class TypeIndex
{
    private const string SystemPrefix = "Orvu.";

    private static readonly ConditionalWeakTable<Assembly, Names> NamesByAssembly = [];
    private static int _assembliesSeen;

    /// <summary>The system's own assemblies, also those that no code has touched yet.</summary>
    public static IReadOnlyList<Assembly> SystemAssemblies { get; } = LoadSystemAssemblies();

    /// <summary>
    /// The classes of that name that can be built and are a <paramref name="expected"/>. The name may start with any part of the
    /// namespace or of the enclosing classes. A sub-app's class hides the system's, and a newer sub-app's that of an older one.
    /// </summary>
    public static IReadOnlyList<Type> Find(string name, Type expected)
    {
        var subApps = AssemblyLoadContext.All
            .Where(context => context.IsCollectible)
            .SelectMany(context => context.Assemblies)
            .OrderByDescending(assembly => NamesOf(assembly).Arrival);

        foreach (var assembly in subApps)
        {
            if (FindIn(assembly, name, expected).ToList() is [_, ..] found)
                return found;
        }

        return FindInSystem(name, expected);
    }

    /// <summary>The same among the system's classes alone.</summary>
    public static IReadOnlyList<Type> FindInSystem(string name, Type expected)
    {
        var matches = SystemAssemblies.SelectMany(assembly => FindIn(assembly, name, expected)).ToList();
        return matches.Find(type => NameOf(type) == name) is { } exact ? [exact] : matches;
    }

    /// <summary>The longest name under which <see cref="Find"/> knows a type.</summary>
    public static string NameOf(Type type) => type.FullName!.Replace('+', '.');

    private static IEnumerable<Type> FindIn(Assembly assembly, string name, Type expected) =>
        NamesOf(assembly).Tokens[name[(name.LastIndexOf('.') + 1)..]]
            .Select(assembly.ManifestModule.ResolveType)
            .Where(type => !type.IsAbstract && !type.ContainsGenericParameters && type.IsAssignableTo(expected))
            .Where(type => $".{NameOf(type)}".EndsWith($".{name}", StringComparison.Ordinal));

    private static Names NamesOf(Assembly assembly) =>
        NamesByAssembly.GetOrAdd(assembly, static key => new(ReadTokens(key), Interlocked.Increment(ref _assembliesSeen)));

    // From the metadata, since loading thousands of types only to read their names would slow every start.
    private static unsafe ILookup<string, int> ReadTokens(Assembly assembly)
    {
        var reader = assembly.TryGetRawMetadata(out var metadata, out var length) ? new MetadataReader(metadata, length) : null;
        return (reader?.TypeDefinitions ?? Enumerable.Empty<TypeDefinitionHandle>())
            .ToLookup(
                handle => reader!.GetString(reader.GetTypeDefinition(handle).Name), handle => MetadataTokens.GetToken(handle));
    }

    private static Assembly[] LoadSystemAssemblies() =>
    [
        .. (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "")
            .Split(Path.PathSeparator)
            .Select(file => Path.GetFileNameWithoutExtension(file))
            .Where(name => name.StartsWith(SystemPrefix, StringComparison.Ordinal) || name == "App.Main")
            .Distinct()
            .Order(StringComparer.Ordinal)
            .Select(Assembly.Load),
    ];

    private sealed record Names(ILookup<string, int> Tokens, int Arrival);
}

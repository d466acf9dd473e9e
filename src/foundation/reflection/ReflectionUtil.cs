using System.Reflection;
using System.Text.RegularExpressions;

namespace Lumwick.Zorv;

/// <summary>
/// Searches the loaded assemblies for types. Nothing is cached, so it is meant for start-up and rare look-ups. Assembly patterns
/// are regular expressions over simple names, and leave out what they match.
/// </summary>
public static class ReflectionUtil
{
    private static readonly HashSet<string?> UnloadableAssemblies = [];

    static ReflectionUtil()
    {
        Engine.Stopped += UnloadableAssemblies.Clear;

        // A later copy of the sub-app, such as an update, may list its types.
        Engine.ReleasingCode += code => UnloadableAssemblies.ExceptWith(code.Assemblies.Select(assembly => assembly.FullName));
    }

    /// <summary>Leaves out the class library, the engine and the libraries under it.</summary>
    public static IReadOnlyList<string> CommonAsmExceptions { get; } =
    [
        "^mscorlib$", "^netstandard$", @"^System(\.|$)", @"^Microsoft\.", @"^Orvu\.Platform\.",
        @"^(SDL3-CS|Silk\.NET)\b", @"^SkiaSharp\b", @"^(Jitter2|Aether\.Physics2D)$", "^(NVorbis|NLayer)$",
        @"^(MemoryPack|Polly)\.",
    ];

    public static Assembly[] GetAssemblies(IEnumerable<string>? exceptionAsmExps = null) =>
        [.. Without(AppDomain.CurrentDomain.GetAssemblies(), exceptionAsmExps)];

    /// <summary>An assembly whose types cannot be listed is logged once and skipped from then on.</summary>
    public static Type[] GetTypes(Assembly assembly)
    {
        if (UnloadableAssemblies.Contains(assembly.FullName))
            return [];

        try
        {
            return assembly.GetTypes();
        }
        catch (Exception failure)
        {
            EngineLog.Info($"无法加载程序集内的类： {assembly.FullName}");
            EngineLog.Exception(failure);
            UnloadableAssemblies.Add(assembly.FullName);
            return [];
        }
    }

    public static Type[] GetTypes(IEnumerable<Assembly> assemblies) => [.. assemblies.SelectMany(assembly => GetTypes(assembly))];

    public static Type[] GetTypes(IEnumerable<string> assemblyNames) => GetTypes(Named(assemblyNames));

    /// <summary>The types come in the order of the assemblies, not in that of the names.</summary>
    public static Type[] FindTypes(IEnumerable<Assembly> assemblies, params string[] fullQualifiedNames) =>
        Array.FindAll(GetTypes(assemblies), type => fullQualifiedNames.Contains(type.FullName));

    public static Type[] FindTypes(Assembly assembly, params string[] fullQualifiedNames) =>
        FindTypes([assembly], fullQualifiedNames);

    public static Type[] FindTypes(IEnumerable<string> assemblyNames, params string[] fullQualifiedNames) =>
        FindTypes(Named(assemblyNames), fullQualifiedNames);

    public static Type? FindType(IEnumerable<Assembly> assemblies, string fullQualifiedName) =>
        FindTypes(assemblies, fullQualifiedName).FirstOrDefault();

    public static Type? FindType(Assembly assembly, string fullQualifiedName) => FindType([assembly], fullQualifiedName);

    public static Type? FindType(IEnumerable<string> assemblyNames, string fullQualifiedName) =>
        FindType(Named(assemblyNames), fullQualifiedName);

    public static Type? FindType(string assemblieName, string fullQualifiedName) => FindType([assemblieName], fullQualifiedName);

    public static Type[] SearchTypes(IEnumerable<string> fullQualifiedNames, IEnumerable<string>? exceptionAsmExps = null) =>
        FindTypes(GetAssemblies(exceptionAsmExps), [.. fullQualifiedNames]);

    public static Type? SearchType(string fullQualifiedName, IEnumerable<string>? exceptionAsmExps = null) =>
        FindType(GetAssemblies(exceptionAsmExps), fullQualifiedName);

    public static List<Type> FindSubTypesInAllAssemblies<T>() =>
        FindSubTypesInAssemblies<T>(GetAssemblies(), CommonAsmExceptions);

    public static List<Type> FindSubTypesInTypeAssembly<T>() => FindSubTypesInAssemblies<T>([typeof(T).Assembly]);

    /// <summary>The classes and structs that derive from or implement <typeparamref name="T"/>, abstract ones included.</summary>
    public static List<Type> FindSubTypesInAssemblies<T>(IEnumerable<Assembly> asms, IEnumerable<string>? exceptionAsmExps = null)
    {
        var types = exceptionAsmExps is null ? GetTypes(asms) : Without(asms, exceptionAsmExps).SelectMany(asm => asm.GetTypes());
        return [.. types.Where(type => !type.IsInterface && type != typeof(T) && type.IsAssignableTo(typeof(T)))];
    }

    public static List<T> FindSubClassesInAllAssemblies<T>() => Instantiate<T>(FindSubTypesInAllAssemblies<T>());

    public static List<T> FindSubClassesInTypeAssembly<T>() => Instantiate<T>(FindSubTypesInTypeAssembly<T>());

    /// <summary>One new instance of each concrete subtype. One that cannot be created is logged and left out.</summary>
    public static List<T> FindSubClassesInAssemblies<T>(
        IEnumerable<Assembly> asms, IEnumerable<string>? exceptionAsmExps = null) =>
        Instantiate<T>(FindSubTypesInAssemblies<T>(asms, exceptionAsmExps));

    public static bool IsNumber(Type type) => !type.IsEnum && Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

    private static IEnumerable<Assembly> Named(IEnumerable<string> names) =>
        GetAssemblies().Where(assembly => names.Contains(assembly.GetName().Name));

    private static IEnumerable<Assembly> Without(IEnumerable<Assembly> assemblies, IEnumerable<string>? patterns)
    {
        Regex[] exclusions = [.. (patterns ?? []).Select(pattern => new Regex(pattern))];
        return assemblies.Distinct().Where(assembly => !exclusions.Any(regex => regex.IsMatch(assembly.GetName().Name ?? "")));
    }

    private static List<T> Instantiate<T>(List<Type> types)
    {
        var instances = new List<T>();
        foreach (var type in types.Where(type => !type.IsAbstract))
            Guarded.Call(type, concrete => instances.Add((T)Activator.CreateInstance(concrete)!));

        return instances;
    }
}

using System.Reflection;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;
using Microsoft.CodeAnalysis.Text;

namespace Orvu.Packer;

/// <summary>Compiles a sub-app's C# files, together with the script-side kit, against the system's assemblies.</summary>
internal static class SubAppCompiler
{
    private static readonly Assembly Packer = typeof(SubAppCompiler).Assembly;
    private static readonly Lazy<MetadataReference[]> References = new(FindReferences);
    private static readonly Lazy<SyntaxTree[]> Kit =
        new(() => [.. Packer.GetManifestResourceNames().Order().Select(ParseKitFile)]);

    private static readonly CSharpCompilationOptions Options = new(
        OutputKind.DynamicallyLinkedLibrary,
        optimizationLevel: OptimizationLevel.Release,
        nullableContextOptions: NullableContextOptions.Enable,
        deterministic: true);

    /// <summary>The assembly carries its symbols, so that stack traces name the source lines.</summary>
    public static byte[] Compile(string assemblyName, SourceTree sources)
    {
        var trees = sources.Files
            .Where(file => file.Key.EndsWith(".cs", StringComparison.Ordinal))
            .Select(file => Parse(file.Key, new MemoryStream(file.Value)));

        var image = new MemoryStream();
        var result = CSharpCompilation.Create(assemblyName, [.. Kit.Value, .. trees], References.Value, Options)
            .Emit(image, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.Embedded));

        PackException.ThrowIfAny(result.Diagnostics.Where(found => found.Severity == DiagnosticSeverity.Error).Select(Describe));
        return image.ToArray();
    }

    private static string Describe(Diagnostic error) => CSharpDiagnosticFormatter.Instance.Format(error);

    private static SyntaxTree ParseKitFile(string name) => Parse(name, Packer.GetManifestResourceStream(name)!);

    private static SyntaxTree Parse(string path, Stream text)
    {
        using (text)
            return CSharpSyntaxTree.ParseText(SourceText.From(text, Encoding.UTF8), path: path);
    }

    /// <summary>The class library, the system and the packages that the system uses; not what only the packer brings.</summary>
    private static MetadataReference[] FindReferences()
    {
        var classLibrary = Path.GetDirectoryName(typeof(object).Assembly.Location);
        var system = TypeIndex.SystemAssemblies
            .Where(assembly => !assembly.GetName().Name!.StartsWith(Packer.GetName().Name!, StringComparison.Ordinal))
            .SelectMany(assembly => assembly.GetReferencedAssemblies().Append(assembly.GetName()))
            .Select(name => name.Name)
            .ToHashSet();

        return
        [
            .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
                .Where(file => Path.GetDirectoryName(file) == classLibrary
                    || system.Contains(Path.GetFileNameWithoutExtension(file)))
                .OrderBy(Path.GetFileName, StringComparer.Ordinal)
                .Select(file => MetadataReference.CreateFromFile(file)),
        ];
    }
}

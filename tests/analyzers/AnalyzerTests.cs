/*
 * Compiles small snippets in memory and checks what the project's analyzers and its suppressor
 * report on them. Each test passes its code to Found, which compiles it, runs the analyzer with
 * the given settings and list files, and returns the diagnostics of the compiler and the analyzer
 * together. The tests then pick out the one id they are about, since other warnings may be in the
 * list. Found itself fails on a snippet that does not compile and on an analyzer that throws, so
 * an empty result means that the analyzer had nothing to say.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Orvu.Analyzers.Tests;

public sealed class AnalyzerTests
{
    /// <summary>
    /// Put before the snippets on a line of its own, so that they can name Task and Action.
    /// </summary>
    private const string Usings = "using System; using System.Threading.Tasks;\n";

    /// <summary>
    /// A method, a local function and a lambda turned into an Action are refused alike. The last
    /// case has an asynchronous lambda that returns a Task beside an ordinary void method, and
    /// neither is refused.
    /// </summary>
    [Theory]
    [InlineData("class C { async void M() => await Task.Yield(); }", true)]
    [InlineData("class C { void M() { async void Local() => await Task.Yield(); Local(); } }", true)]
    [InlineData("class C { Action A = async () => await Task.Yield(); }", true)]
    [InlineData("class C { async Task M() => await Task.Yield(); }", false)]
    [InlineData("class C { Func<Task> A = async () => await Task.Yield(); void M() { } }", false)]
    public void Asynchronous_code_that_returns_no_task_is_refused(string code, bool refused) =>
        Assert.Equal(refused, Found(new AsyncVoidAnalyzer(), Usings + code).Any(found => found.Id == "ORVU0100"));

    /// <summary>
    /// In the third case the bare name would mean the parameter, and in the fourth an extension
    /// method can't be called without its receiver, so "this" has to stay in both.
    /// </summary>
    [Theory]
    [InlineData("class C { int _count; int M() => this._count; }", "_count")]
    [InlineData("class C { void N() { } void M() => this.N(); }", "N")]
    [InlineData("class C { int count; C(int count) => this.count = count; }", null)]
    [InlineData("static class E { public static void X(this C c) { } } class C { void M() => this.X(); }", null)]
    [InlineData("class C { int _count; int M() => _count; }", null)]
    public void This_is_refused_only_where_the_bare_name_reaches_the_same_member(string code, string? refusedName)
    {
        var found = Found(new NeedlessThisAnalyzer(), Usings + code).Where(each => each.Id == "ORVU0104").ToList();
        Assert.Equal(refusedName is null ? 0 : 1, found.Count);
        if (refusedName is not null)
            Assert.Contains($"'{refusedName}'", found[0].GetMessage(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first snippet has 19 characters and fits into 20. In the second, the two lines of 35 are
    /// reported and the short one between them is not. Without a setting, or with one that is no
    /// number, nothing is checked.
    /// </summary>
    [Theory]
    [InlineData("20", "class C { int _a; }", 0)]
    [InlineData("20", "class C { int _a; int _b; int _c; }\nclass D { }\nclass E { int _a; int _b; int _c; }", 2)]
    [InlineData(null, "class C { int _a; int _b; int _c; }", 0)]
    [InlineData("off", "class C { int _a; int _b; int _c; }", 0)]
    public void A_line_beyond_the_set_length_is_refused(string? limit, string code, int refused)
    {
        Dictionary<string, string> settings = limit is null ? [] : new() { ["max_line_length"] = limit };
        var found = Found(new LineLengthAnalyzer(), code, settings).Where(each => each.Id == "ORVU0103").ToList();
        Assert.Equal(refused, found.Count);
        // Passes on an empty list, so the cases without a numeric limit check only the count.
        Assert.All(found, each => Assert.Contains($"allows {limit}", each.GetMessage(), StringComparison.Ordinal));
    }

    /// <summary>
    /// Two things let a name stand: the Authored attribute, or an entry with the field's full name
    /// in the list of kept names. m_other has neither, so its diagnostic stays unsuppressed.
    /// </summary>
    [Theory]
    [InlineData("[Authored] int m_bound = 1; int M() => m_bound;", true)]
    [InlineData("int m_kept = 1; int M() => m_kept;", true)]
    [InlineData("int m_other = 1; int M() => m_other;", false)]
    public void A_name_against_the_rule_stands_only_when_authored_or_kept(string members, bool stands)
    {
        var code = $$"""
            namespace Lumwick.Platform { public class AuthoredAttribute : System.Attribute { } }
            namespace Farm { using Lumwick.Platform; class Barn { {{members}} } }
            """;
        // Single also demands that the naming rule did report the field. Without that, a rule that
        // never ran would look like a suppressed one.
        var found = Found(new KeptNameSuppressor(), code, kept: "## Bound by a stored record.\nFarm.Barn.m_kept\n", naming: true)
            .Single(each => each.Id == NamingRule.Id);
        Assert.Equal(stands, found.IsSuppressed);
    }

    /// <summary>
    /// CS0649 is the compiler's own warning for a field that is read but never assigned. M has to
    /// read _count, since the compiler gives a different warning for a field that is not used at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("[Authored] private int _count; int M() => _count;", true)]
    [InlineData("private int _count; int M() => _count;", false)]
    public void Only_an_authored_field_may_stand_unassigned(string member, bool stands)
    {
        var code = $$"""
            namespace Lumwick.Platform { public class AuthoredAttribute : System.Attribute { } }
            namespace Farm { using Lumwick.Platform; internal class Barn { {{member}} } }
            """;
        var found = Found(new KeptNameSuppressor(), code).Single(each => each.Id == "CS0649");
        Assert.Equal(stands, found.IsSuppressed);
    }

    /// <summary>
    /// The refused text is a part of the expected message, or null when the line may stay. A call
    /// without a type counts as Log, through the parameter's default. A getter counts as its
    /// property and a local function as the method around it, so both pass as Kept. A type that is
    /// no constant, or a delegate made from the method, is refused because the kind of line can't
    /// be read from the call.
    /// </summary>
    [Theory]
    [InlineData("void Kept() => EngineLog.KeptInRelease(\"started\");", null)]
    [InlineData("void Kept() => EngineLog.KeptInRelease(\"started\", LogType.Log);", null)]
    [InlineData("void Kept() => EngineLog.KeptInRelease(\"late\", context: this, type: LogType.Warning);", null)]
    [InlineData("void Kept() => EngineLog.KeptInRelease(\"broken\", LogType.Error);", "a line of type Error")]
    [InlineData("void Other() => EngineLog.KeptInRelease(\"started\");", "a line of type Log")]
    [InlineData("void Kept() => EngineLog.KeptInRelease(\"started\", Type);\nLogType Type => LogType.Log;", "no constant")]
    [InlineData("void Other() { Action<string, LogType, object?> write = EngineLog.KeptInRelease; }", "a reference")]
    [InlineData("string Kept { get { EngineLog.KeptInRelease(\"read\"); return \"\"; } }", null)]
    [InlineData("void Kept() { void Local() => EngineLog.KeptInRelease(\"started\"); Local(); }", null)]
    [InlineData("void Other() => EngineLog.Info(\"started\");", null)]
    public void A_release_line_is_kept_only_by_a_listed_member_of_a_listed_type(string members, string? refused)
    {
        // The snippet declares EngineLog and LogType itself, in the namespace Lumwick.Platform, so
        // that it compiles on its own. The doubled braces mark the one place that is filled in,
        // and the single ones stay as C#.
        var code = $$"""
            namespace Lumwick.Platform
            {
                public enum LogType { Error, Warning, Log }
                public static class EngineLog
                {
                    public static void Info(string message) { }
                    public static void KeptInRelease(string message, LogType type = LogType.Log, object? context = null) { }
                }
            }
            namespace Farm { using System; using Lumwick.Platform; class Barn { {{members}} } }
            """;
        // The entry allows Kept the types Log and Warning, which is why its line of type Error is
        // refused.
        var list = "## The barn's start, which the morning report reads.\nFarm.Barn.Kept Log Warning\n";
        var found = Found(new ReleaseLineAnalyzer(), code, lists: [("ReleaseLines.txt", list)])
            .Where(each => each.Id == "ORVU0106")
            .ToList();
        Assert.Equal(refused is null ? 0 : 1, found.Count);
        if (refused is not null)
            Assert.Contains(refused, found[0].GetMessage(), StringComparison.Ordinal);
    }

    /// <summary>What the compiler and the analyzer report on the code, the suppressed included.</summary>
    private static List<Diagnostic> Found(
        DiagnosticAnalyzer analyzer,
        string code,
        Dictionary<string, string>? settings = null,
        string? kept = null,
        bool naming = false,
        (string Name, string Content)[]? lists = null)
    {
        var tree = CSharpSyntaxTree.ParseText(code, path: "/farm/Barn.cs");
        var compilation = CSharpCompilation.Create(
            "Snippet",
            [tree],
            References.Value,
            new(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // Checked before the analyzer runs: on broken code an analyzer may stay silent, and a case
        // that expects no finding would then pass for the wrong reason.
        var errors = compilation.GetDiagnostics().Where(each => each.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));

        // Without kept names or lists the analyzer gets no file at all, not an empty one.
        ImmutableArray<AdditionalText> files =
        [
            .. kept is null ? [] : new[] { new Text("/repo/KeptNames.txt", kept) },
            .. (lists ?? []).Select(list => new Text($"/repo/{list.Name}", list.Content)),
        ];
        var options = new AnalyzerOptions(files, new Settings(settings ?? []));
        ImmutableArray<DiagnosticAnalyzer> analyzers = naming ? [analyzer, new NamingRule()] : [analyzer];
        // Suppressed diagnostics are left out unless they are asked for here, and the tests that
        // read IsSuppressed would then find nothing.
        var run = compilation.WithAnalyzers(analyzers, new CompilationWithAnalyzersOptions(
            options, onAnalyzerException: null, concurrentAnalysis: false, logAnalyzerExecutionTime: false,
            reportSuppressedDiagnostics: true));
        var diagnostics = run.GetAllDiagnosticsAsync().GetAwaiter().GetResult();
        // An exception in an analyzer does not reach the caller; it comes back as a diagnostic
        // with the id AD0001.
        var failures = diagnostics.Where(each => each.Id == "AD0001").ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        return [.. diagnostics];
    }

    /// <summary>
    /// The snippets compile against the assemblies that the running test process was started with,
    /// whose paths the runtime gives as one joined string. The references are made on first use and
    /// shared by the cases.
    /// </summary>
    private static readonly Lazy<MetadataReference[]> References = new(() =>
        [.. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(path => MetadataReference.CreateFromFile(path))]);

    /// <summary>Stands in for the naming rule of the style analyzers, which the compiler alone does not carry.</summary>
    [DiagnosticAnalyzer(LanguageNames.CSharp)]
    private sealed class NamingRule : DiagnosticAnalyzer
    {
        /// <summary>
        /// A suppressor acts on diagnostics by their id, so this has to be the id that the style
        /// analyzers use.
        /// </summary>
        public const string Id = "IDE1006";

        private static readonly DiagnosticDescriptor Rule = new(
            Id, "Naming rule violation", "Missing prefix: '_'", "Style", DiagnosticSeverity.Warning, isEnabledByDefault: true);

        public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => [Rule];

        public override void Initialize(AnalysisContext context)
        {
            context.EnableConcurrentExecution();
            context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
            context.RegisterSymbolAction(
                found =>
                {
                    // Reports only fields that start with "m_", enough for the names in these
                    // tests.
                    if (found.Symbol.Name.StartsWith("m_", StringComparison.Ordinal))
                        found.ReportDiagnostic(Diagnostic.Create(Rule, found.Symbol.Locations[0]));
                },
                SymbolKind.Field);
        }
    }

    private sealed class Text(string path, string content) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(content);
    }

    /// <summary>
    /// Gives the same values for the whole compilation, for each source file and for each
    /// additional file, so it makes no difference where an analyzer looks up its setting.
    /// </summary>
    private sealed class Settings(Dictionary<string, string> values) : AnalyzerConfigOptionsProvider
    {
        private readonly Options _options = new(values);

        public override AnalyzerConfigOptions GlobalOptions => _options;

        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => _options;

        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) => _options;

        private sealed class Options(Dictionary<string, string> values) : AnalyzerConfigOptions
        {
            /// <summary>
            /// A missing key gives false, which is how the case without a line limit reaches the
            /// analyzer. Keys have to match in case, as the dictionary is made without a comparer.
            /// </summary>
            public override bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) =>
                values.TryGetValue(key, out value);
        }
    }
}

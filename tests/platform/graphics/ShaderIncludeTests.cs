/*
 * Feeds Shader.Parse with include directives and checks how it stops: at its depth limit, at its
 * count limit, on a malformed name, on a reader that throws and on randomly damaged text. The
 * readers are local functions that make up a file's text from its name, so a chain of thousands
 * needs no disk. A fault should come back as a shader whose IsSupported is false, with one message
 * in the host's Failures, and not as an exception. The limits are taken from ShaderParser's
 * constants, so the tests follow when those change.
 */
namespace Lumwick.Platform.Tests;

/// <summary>
/// Faulty includes end in the parser's own error, which logs the shader with its place and draws it in magenta; none escapes
/// <see cref="Shader.Parse"/> or takes the process down.
/// </summary>
public sealed class ShaderIncludeTests : IDisposable
{
    private const string Drawing = "#fragment\nvoid main() { outColor = vec4(1.0); }";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each has its own host, disposed
    /// of when the case ends.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>On a thread with a stack of 1 MB, as a worker that loads content may have.</summary>
    [Theory]
    [InlineData(2_000)]
    [InlineData(15_000)]
    public void A_chain_of_distinct_includes_past_the_stated_depth_is_the_parsers_error_on_a_small_stack(int depth)
    {
        // Cutting one character in front and five behind leaves the number, so "f12.glsl" gives
        // 12. With a depth of 2,000, f1 to f1999 each include the next and f2000 holds the
        // drawing.
        string? Chain(string file) => int.Parse(file[1..^5]) is var link && link < depth
            ? $"#include \"f{link + 1}.glsl\"\n" : Drawing;

        var (parsed, error) = OnSmallStack(() => Shader.Parse("#include \"f1.glsl\"", "chain.shader", Chain));

        Assert.Null(error);
        Assert.False(parsed!.IsSupported);
        var failure = Assert.Single(_host.Failures).Message;
        // The file at the limit is still read; the refusal falls on its first line, which asks for
        // one file more.
        Assert.Contains($"f{ShaderParser.MaxIncludeDepth}.glsl(1): including 'f{ShaderParser.MaxIncludeDepth + 1}.glsl'", failure);
        Assert.Contains($"more than {ShaderParser.MaxIncludeDepth} deep", failure);
    }

    /// <summary>
    /// Each file starts two passes that include the next, which a pass may, so that a chain within the stated depth would have
    /// the files read two to the power of its length times; the reader gives up long after the parser should have.
    /// </summary>
    [Fact]
    public void A_tree_of_includes_that_passes_read_again_is_the_parsers_error_past_the_stated_count()
    {
        const int GivesUp = 10_000;
        var reads = 0;
        // Every level doubles the reads: f1 is read once, f2 twice, f3 four times.
        string? Doubling(string file) =>
            ++reads > GivesUp ? throw new IOException("read too often")
            : int.Parse(file[1..^5]) is var link && link < ShaderParser.MaxIncludeDepth
                ? $"#pass a{link}\n#include \"f{link + 1}.glsl\"\n#pass b{link}\n#include \"f{link + 1}.glsl\"\n" : Drawing;

        var shader = Shader.Parse("#include \"f1.glsl\"", "tree.shader", Doubling);

        Assert.InRange(reads, 0, ShaderParser.MaxIncludes);
        Assert.False(shader.IsSupported);
        // The wording matters: if the reader's own IOException had ended the parse, the shader
        // would be unsupported too, but for another reason.
        Assert.Contains($"more than {ShaderParser.MaxIncludes} included files", Assert.Single(_host.Failures).Message);
    }

    [Fact]
    public void A_chain_as_deep_as_stated_is_read()
    {
        // The last file here is the one numbered MaxIncludeDepth, the deepest allowed. Together
        // with the refusal of the next one above, this pins the limit from both sides.
        string? Chain(string file) => int.Parse(file[1..^5]) is var link && link < ShaderParser.MaxIncludeDepth
            ? $"#include \"f{link + 1}.glsl\"\n" : Drawing;

        Shader.Parse("#include \"f1.glsl\"", "chain.shader", Chain);

        Assert.Empty(_host.Failures);
    }

    [Theory]
    [InlineData("#include \"\"", "test.shader(1): #include takes the name")]
    [InlineData("#include", "test.shader(1): #include takes the name")]
    [InlineData("#include \"a\u0001b\"", "test.shader(1): #include takes the name")]
    [InlineData("#include \"refused.glsl\"", "test.shader(1): 'refused.glsl' cannot be read")]
    public void A_malformed_include_or_one_its_reader_refuses_is_the_parsers_error(string line, string reported)
    {
        string? Read(string file) => file == "refused.glsl" ? throw new IOException("no access") : null;

        var shader = Shader.Parse($"{line}\n{Drawing}", "test.shader", Read);

        Assert.False(shader.IsSupported);
        Assert.StartsWith(reported, Assert.Single(_host.Failures).Message);
    }

    /// <summary>Shaders of the kinds that content brings, their includes and directives cut, doubled and mixed up.</summary>
    [Fact]
    public void No_mutated_shader_gives_an_exception_of_another_kind()
    {
        string[] sources =
        [
            "#shader Test/A\n#queue Transparent+1\n#property _Color color 1 0 0 1\n#include \"Blit.glsl\"\n#blend One One\n" + Drawing,
            "#include \"Common.glsl\"\n#pass First\n#vertex\nvoid main() { gl_Position = vec4(0.0); }\n#pass Second\n" + Drawing,
            "#keywords A B\n#drawwhen _On\n#include \"Tinted.glsl\"\n#include \"Blit.glsl\"\n" + Drawing,
        ];
        string[] pieces = ["#include", "\"", "\"\"", " ", "\n", "#pass", "../", "\\", "\0", "Blit.glsl", "#", "//", "+", "-1", "#queue"];
        // The fixed seed gives the same mutations on each run, so a failure can be repeated.
        var random = new Random(89);
        var escaped = new List<string>();
        for (var round = 0; round < 3_000; round++)
        {
            var text = sources[random.Next(sources.Length)];
            for (var edit = random.Next(1, 5); edit > 0; edit--)
            {
                // The position may equal the length, which appends or removes nothing, while the
                // start of a copied piece stays below it.
                var (at, from) = (random.Next(text.Length + 1), random.Next(text.Length));
                text = random.Next(3) switch
                {
                    0 => text.Remove(at, Math.Min(random.Next(1, 12), text.Length - at)),
                    1 => text.Insert(at, pieces[random.Next(pieces.Length)]),
                    _ => text.Insert(at, text.Substring(from, Math.Min(random.Next(1, 30), text.Length - from))),
                };
            }

            try
            {
                // A name beginning with "a" includes itself with one more "a", so "a" leads to
                // "aa", then "aaa", and only the parser's limits end it. Other files are reported
                // as absent by null.
                Shader.Parse(text, "mutated.shader", file => file.StartsWith("a") ? "#include \"" + file + "a\"" : null)
                    .DestroyNow();
            }
            catch (Exception error)
            {
                // Collecting instead of stopping shows every offending text in one run.
                escaped.Add($"{error.GetType().Name}: {error.Message} in\n{text}");
            }
        }

        Assert.Empty(escaped);
    }

    /// <summary>
    /// Runs the work on a thread of its own and hands back its result or its exception. The catch
    /// is needed because an exception that leaves a thread ends the process; a stack overflow
    /// cannot be caught and would end the test run itself. Join comes before the return, so the
    /// outcome has been written by then.
    /// </summary>
    private static (T? Result, Exception? Error) OnSmallStack<T>(Func<T> work)
    {
        (T? Result, Exception? Error) outcome = default;
        var thread = new Thread(
            () =>
            {
                try
                {
                    outcome = (work(), null);
                }
                catch (Exception error)
                {
                    outcome = (default, error);
                }
            },
            maxStackSize: 1 << 20);
        thread.Start();
        thread.Join();
        return outcome;
    }
}

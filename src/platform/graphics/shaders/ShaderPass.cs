namespace Lumwick.Platform;

/// <summary>One way in which a shader draws. Each combination of its keywords is compiled when it is first used.</summary>
public sealed class ShaderPass
{
    /// <summary>The tag of a pass that names none; the default renderer draws these.</summary>
    public const string DefaultTag = "DefaultUnlit";

    internal const string Preamble = "#version 430 core";

    private readonly PassSource _source;
    private readonly Dictionary<ulong, Resident<ShaderVariant>> _variants = [];

    internal ShaderPass(Shader shader, PassSource source) => (Shader, _source) = (shader, source);

    public string Name => _source.Name;

    /// <summary>What renderer lists choose passes by.</summary>
    public string Tag => _source.Tag;

    internal static ShaderPass Fallback => Shader.Error.Passes[0];

    internal Shader Shader { get; }

    internal PassState State => _source.State;

    /// <summary>A pass is left out of draws where this property is missing or all its numbers are zero.</summary>
    internal PropertyId? DrawnWhen => _source.DrawnWhen;

    /// <summary>
    /// Whether the pass declares, with #picturable, that its colour and depth at a pixel are what its vertices hand on there, its
    /// values and what textures give at coordinates made from those: not where the pixel lies in the target, nor how its
    /// neighbours differ; and that its vertex stage reads the texture coordinates only as <c>Tile(inUv0.xy, _MainTex_ST)</c>
    /// and the scale and offset nowhere else. Its draws may then be pictured and the picture laid later, and a line drawn with
    /// it may lay its u by distance and hand the division by its length to the scale, which leaves its vertices where they
    /// are while it grows.
    /// </summary>
    internal bool ExactInPicture => _source.ExactInPicture;

    /// <summary>
    /// Whether the pass declares, with #picturable growing, that it is exact in a picture and, besides, that the u which the
    /// main texture's scale and offset place, and that scale and offset themselves, reach its colour and depth only through the
    /// textures sampled there. A line that grows moves the u of all its points through that scale, so where every texture the
    /// pass samples holds one value, a picture of the line's middle taken at one length gives its pixels at every other.
    /// </summary>
    internal bool ExactWhileGrowing => _source.ExactWhileGrowing;

    /// <summary>The variant for a material's and the global keywords; the fallback's when it does not compile.</summary>
    internal ShaderVariant GetVariant(Material material)
    {
        var enabled = 0UL;
        for (var i = 0; i < _source.Keywords.Count; i++)
        {
            var keyword = _source.Keywords[i];
            enabled |= material.IsKeywordEnabled(keyword) || Shader.GlobalKeywords.Contains(keyword) ? 1UL << i : 0;
        }

        if (_variants.GetValueOrDefault(enabled).Current is not { } variant)
        {
            _variants[enabled] = new(variant = Compile(enabled));
        }

        return variant;
    }

    /// <summary>Whether the pass compiles on this device without its keywords.</summary>
    internal bool CompilesOnDevice()
    {
        try
        {
            var vertex = Assemble(_source.Vertex, ["VERTEX", "VARYING out"]);
            var fragment = Assemble(_source.Fragment, ["FRAGMENT", "VARYING in"]);
            Graphics.Device.CreateProgram(TextOf(vertex), TextOf(fragment)).Dispose();
            return true;
        }
        catch (ShaderCompileException)
        {
            return false;
        }
    }

    internal static string TextOf(SourceLine[] lines) => string.Join('\n', lines.Select(line => line.Text));

    /// <summary>The text of one stage: the version, the definitions and then the code.</summary>
    internal static SourceLine[] Assemble(SourceLine start, List<SourceLine> code, string[] definitions) =>
    [
        start with { Text = Preamble },
        .. definitions.Select(definition => start with { Text = $"#define {definition}" }),
        .. code,
    ];

    internal void ReleaseVariants()
    {
        foreach (var variant in _variants.Values)
        {
            variant.Release();
        }

        _variants.Clear();
    }

    private ShaderVariant Compile(ulong enabled)
    {
        var keywords = _source.Keywords.Where((_, bit) => (enabled >> bit & 1) != 0).ToArray();
        var vertex = Assemble(_source.Vertex, ["VERTEX", "VARYING out", .. keywords]);
        var fragment = Assemble(_source.Fragment, ["FRAGMENT", "VARYING in", .. keywords]);
        try
        {
            var (vertexText, fragmentText) = (TextOf(vertex), TextOf(fragment));
            var program = Graphics.Device.CreateProgram(vertexText, fragmentText);
            program.SetLabel(Name.Length > 0 ? $"{Shader.Name}/{Name}" : Shader.Name);
            return new ShaderVariant(program, vertexText, fragmentText);
        }
        catch (ShaderCompileException error) when (this != Fallback)
        {
            var lines = error.Stage == ShaderStage.Vertex ? vertex : fragment;
            var line = error.Line >= 1 && error.Line <= lines.Length ? lines[error.Line - 1] : _source.Start;
            var variant = $"shader '{Shader.Name}', keywords [{string.Join(' ', keywords)}]";
            EngineLog.Error($"{line.Place}: {error.Message} ({variant})", Shader);
            return Fallback.Compile(0);
        }
    }

    private SourceLine[] Assemble(List<SourceLine> code, string[] definitions) => Assemble(_source.Start, code, definitions);
}

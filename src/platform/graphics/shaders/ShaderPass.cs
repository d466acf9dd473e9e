using System.Text.RegularExpressions;

namespace Lumwick.Platform;

/// <summary>One way in which a shader draws. Each combination of its keywords is compiled when it is first used.</summary>
public sealed partial class ShaderPass
{
    /// <summary>The tag of a pass that names none; the default renderer draws these.</summary>
    public const string DefaultTag = "DefaultUnlit";

    private bool? _readsTiling;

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
    /// Whether the vertex stage reads the texture coordinates only as placed by the main texture's scale and offset, as
    /// built-in material shaders do, so that what it makes of them is the same when the scale takes a factor of u over.
    /// </summary>
    internal bool ReadsMainTextureTiling => _readsTiling ??= ReadsUvOnlyThroughTiling(_source.Vertex);

    /// <summary>
    /// Whether the pass declares, with #picturable, that its colour and depth at a pixel are what its vertices hand on there, its
    /// values and what textures give at coordinates made from those: not where the pixel lies in the target, nor how its
    /// neighbours differ. Its draws may then be pictured and the picture laid later.
    /// </summary>
    internal bool ExactInPicture => _source.ExactInPicture;

    /// <summary>
    /// Whether the pass declares, with #picturable growing, that it is exact in a picture and, besides, that the u which the
    /// main texture's scale and offset place, and that scale and offset themselves, reach its colour and depth only through the
    /// textures sampled there. A line that grows moves the u of all its points through that scale, so where every texture the
    /// pass samples holds one value, a picture of the line's middle taken at one length gives its pixels at every other.
    /// </summary>
    internal bool ExactWhileGrowing => _source.ExactWhileGrowing;

    private static bool ReadsUvOnlyThroughTiling(List<SourceLine> vertex)
    {
        var tiled = false;
        foreach (var line in vertex)
        {
            if (HidesWhatItReads(line.Text))
            {
                return false;
            }

            var rest = TiledUv().Replace(line.Text, "");
            tiled |= rest.Length < line.Text.Length;
            if (rest.Contains("inUv0", StringComparison.Ordinal) && !UvDeclaration().IsMatch(rest))
            {
                return false;
            }
        }

        return tiled;
    }

    /// <summary>
    /// Whether a line may read the texture coordinates in a way that the text does not show: by a name that a macro pastes
    /// together or that runs on into the next line, through a Tile other than the built-in one, or through an input of
    /// another name in their place.
    /// </summary>
    private static bool HidesWhatItReads(string text) =>
        text.Contains("##", StringComparison.Ordinal) || text.TrimEnd().EndsWith('\\')
        || (TileDefinition().IsMatch(text) && text.Trim() != BuiltInTile)
        || (InUvPlace().IsMatch(text) && !UvDeclaration().IsMatch(text));

    private const string BuiltInTile =
        "vec2 Tile(vec2 uv, vec4 scaleAndOffset) { return uv * scaleAndOffset.xy + scaleAndOffset.zw; }";

    [GeneratedRegex(@"^\s*(#\s*(define|undef)\s+Tile\b|\w+\s+Tile\s*\()")]
    private static partial Regex TileDefinition();

    [GeneratedRegex(@"\blocation\s*=\s*(0x0*4|0*4)\b")]
    private static partial Regex InUvPlace();

    [GeneratedRegex(@"\bTile\s*\(\s*inUv0\s*\.\s*xy\s*,\s*_MainTex_ST\s*\)")]
    private static partial Regex TiledUv();

    [GeneratedRegex(@"^\s*(layout\s*\([^)]*\)\s*)?in\s+vec[234]\s+inUv0\s*;\s*$")]
    private static partial Regex UvDeclaration();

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

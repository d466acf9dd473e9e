using System.Globalization;

namespace Lumwick.Platform;

/// <summary>A line of shader text with the place that it came from.</summary>
internal readonly record struct SourceLine(string File, int Number, string Text)
{
    public string Place => $"{File}({Number})";
}

/// <summary>What a shader file says about one pass.</summary>
internal sealed class PassSource
{
    public SourceLine Start { get; init; }

    public string Name { get; init; } = "";

    public string Tag { get; set; } = ShaderPass.DefaultTag;

    public PassState State { get; init; } = new();

    public List<string> Keywords { get; init; } = [];

    /// <summary>The property without whose value the pass draws nothing, so that it is not drawn at all.</summary>
    public PropertyId? DrawnWhen { get; set; }

    /// <summary>Whether the pass says that a picture of its draws, laid later, gives its pixels.</summary>
    public bool ExactInPicture { get; set; }

    /// <summary>
    /// Whether the pass says, besides, that the u placed by its main texture's scale counts only as the textures sampled there
    /// give it.
    /// </summary>
    public bool ExactWhileGrowing { get; set; }

    public List<SourceLine> Vertex { get; init; } = [];

    public List<SourceLine> Fragment { get; init; } = [];
}

/// <summary>
/// Reads a shader or compute file: GLSL with the directives that docs/graphics.md describes. A compute file's kernels are
/// its passes.
/// </summary>
internal sealed class ShaderParser(Func<string, string?> readInclude)
{
    private const int MaxKeywords = 64;

    /// <summary>
    /// How many files may include one another in a chain: far more than a shader's own needs, and few enough that reading
    /// them stays within the stack of any thread.
    /// </summary>
    internal const int MaxIncludeDepth = 32;

    /// <summary>
    /// How many included files one shader reads in all, each pass reading its own: ten times what the system's own shaders
    /// read, and few enough that passes which include files that start passes of their own cannot read them without end.
    /// </summary>
    internal const int MaxIncludes = 256;

    private static readonly Dictionary<string, int> Queues = new(StringComparer.OrdinalIgnoreCase)
    {
        [nameof(RenderQueue.Background)] = RenderQueue.Background,
        [nameof(RenderQueue.Geometry)] = RenderQueue.Geometry,
        [nameof(RenderQueue.AlphaTest)] = RenderQueue.AlphaTest,
        [nameof(RenderQueue.Transparent)] = RenderQueue.Transparent,
        [nameof(RenderQueue.Overlay)] = RenderQueue.Overlay,
    };

    // What stands before the first pass belongs to all of them.
    private readonly PassSource _shared = new();
    private readonly HashSet<string> _sharedIncludes = [];
    private HashSet<string>? _passIncludes;
    private ShaderStage? _stage;
    private int _includeDepth;
    private int _includesRead;

    public string? Name { get; private set; }

    public int Queue { get; private set; } = RenderQueue.Geometry;

    public PropertyBlock Defaults { get; } = new();

    public List<PassSource> Passes { get; } = [];

    private PassSource Pass => Passes.Count > 0 ? Passes[^1] : _shared;

    /// <exception cref="InvalidDataException">A directive is wrong; the message gives file and line.</exception>
    public void Parse(string file, string text)
    {
        ReadFile(file, text);
        if (Passes.Count == 0)
        {
            StartPass(new SourceLine(file, 1, ""), "");
        }
    }

    private static float ParseNumber(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static int ParseQueue(string text)
    {
        var split = text.IndexOfAny(['+', '-']) is >= 0 and var sign ? sign : text.Length;
        return Queues.TryGetValue(text[..split], out var queue)
            ? queue + (split < text.Length ? (int)ParseNumber(text[split..]) : 0)
            : (int)ParseNumber(text);
    }

    private void ReadFile(string file, string text)
    {
        foreach (var (index, content) in text.ReplaceLineEndings("\n").Split('\n').Index())
        {
            var line = new SourceLine(file, index + 1, content);
            try
            {
                if (!TryReadDirective(line))
                {
                    AddCode(line);
                }
            }
            catch (FormatException error)
            {
                throw new InvalidDataException($"{line.Place}: {error.Message}");
            }
        }
    }

    private bool TryReadDirective(SourceLine line)
    {
        var words = line.Text.Split("//")[0].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words is not [['#', .. var directive], .. var arguments])
        {
            return false;
        }

        var rest = string.Join(' ', arguments).Trim('"');
        switch (directive)
        {
            case "shader":
                Name = rest;
                break;
            case "queue":
                Queue = ParseQueue(rest);
                break;
            case "property":
                ReadProperty(arguments);
                break;
            case "include":
                Include(rest);
                break;
            case "pass" or "kernel":
                StartPass(line, rest);
                break;
            case "tag":
                Pass.Tag = rest;
                break;
            case "keywords":
                AddKeywords(arguments);
                break;
            case "drawwhen":
                Pass.DrawnWhen = arguments is [var property] ? property
                    : throw new FormatException("#drawwhen takes one property");
                break;
            case "picturable":
                (Pass.ExactInPicture, Pass.ExactWhileGrowing) = arguments switch
                {
                    [] => (true, false),
                    ["growing"] => (true, true),
                    _ => throw new FormatException("#picturable takes nothing or 'growing'"),
                };
                break;
            case "vertex":
                _stage = ShaderStage.Vertex;
                break;
            case "fragment":
                _stage = ShaderStage.Fragment;
                break;
            default:
                return Pass.State.TryRead(directive, arguments);
        }

        return true;
    }

    private void AddCode(SourceLine line)
    {
        if (_stage != ShaderStage.Fragment)
        {
            Pass.Vertex.Add(line);
        }

        if (_stage != ShaderStage.Vertex)
        {
            Pass.Fragment.Add(line);
        }
    }

    private void AddKeywords(string[] keywords)
    {
        Pass.Keywords.AddRange([.. keywords.Except(Pass.Keywords)]);
        if (Pass.Keywords.Count > MaxKeywords)
        {
            throw new FormatException($"a pass can have {MaxKeywords} keywords at most");
        }
    }

    private void StartPass(SourceLine line, string name)
    {
        (_stage, _passIncludes) = (null, [.. _sharedIncludes]);
        Passes.Add(new PassSource
        {
            Start = line,
            Name = name,
            Tag = _shared.Tag,
            State = _shared.State.Copy(),
            Keywords = [.. _shared.Keywords],
            DrawnWhen = _shared.DrawnWhen,
            ExactInPicture = _shared.ExactInPicture,
            ExactWhileGrowing = _shared.ExactWhileGrowing,
            Vertex = [.. _shared.Vertex],
            Fragment = [.. _shared.Fragment],
        });
    }

    /// <summary>A file is read once a pass, which also ends circles of includes.</summary>
    private void Include(string file)
    {
        if (file.Length == 0 || file.Any(char.IsControl))
        {
            throw new FormatException("#include takes the name of a file in quotes");
        }

        if (!(_passIncludes ?? _sharedIncludes).Add(file))
        {
            return;
        }

        if (_includeDepth == MaxIncludeDepth)
        {
            throw new FormatException(
                $"including '{file}' nests files more than {MaxIncludeDepth} deep, which is as deep as a shader's includes go");
        }

        if (_includesRead == MaxIncludes)
        {
            throw new FormatException(
                $"including '{file}' reads more than {MaxIncludes} included files, which is as many as a shader reads");
        }

        var stage = _stage;
        _includesRead++;
        _includeDepth++;
        ReadFile(file, Read(file) ?? throw new FormatException($"there is no file '{file}' to include"));
        _includeDepth--;
        _stage = stage;
    }

    /// <summary>The text of an included file; a name that the reader cannot take is a fault of the including line.</summary>
    private string? Read(string file)
    {
        try
        {
            return readInclude(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException
            or NotSupportedException)
        {
            throw new FormatException($"'{file}' cannot be read: {error.Message}", error);
        }
    }

    private void ReadProperty(string[] arguments)
    {
        switch (arguments)
        {
            case [var name, "white"]:
                Defaults.SetTexture(name, Texture2D.White);
                break;
            case [var name, "black"]:
                Defaults.SetTexture(name, Texture2D.Black);
                break;
            case [var name, var number]:
                Defaults.SetFloat(name, ParseNumber(number));
                break;
            case [var name, var x, var y, var z, var w]:
                Defaults.SetVector(name, new Vector4(ParseNumber(x), ParseNumber(y), ParseNumber(z), ParseNumber(w)));
                break;
            default:
                throw new FormatException("#property takes a name and then one number, four numbers, white or black");
        }
    }
}

namespace Lumwick.Platform;

/// <summary>A shader file: numbered and tagged passes, a render queue and the default values of its properties.</summary>
public sealed class Shader : EngineObject
{
    public const string FileExtension = ".shader";

    private static readonly List<Shader> Loaded = [];
    private static readonly Dictionary<string, Shader> BuiltIns = [];

    private readonly ShaderPass[] _passes;
    private readonly bool _isParsed = true;
    private (IGraphicsDevice Device, bool Supported)? _support;
    private bool? _tilesMainTexture;

    static Shader() => Engine.Stopped += () =>
    {
        Loaded.Clear();
        Globals.Clear();
        GlobalKeywords.Clear();
    };

    private Shader(string text, string file, Func<string, string?>? readInclude)
    {
        var parser = new ShaderParser(include => readInclude?.Invoke(include) ?? ReadBuiltInFile(include));
        try
        {
            parser.Parse(file, text);
            _passes = [.. parser.Passes.Select(pass => new ShaderPass(this, pass))];
        }
        catch (InvalidDataException error)
        {
            EngineLog.Error(error.Message, this);
            _passes = [ShaderPass.Fallback];
            _isParsed = false;
        }

        Name = parser.Name ?? Path.GetFileNameWithoutExtension(file);
        (Queue, Defaults) = (parser.Queue, parser.Defaults);
    }

    /// <summary>The values that every shader reads where its material has none.</summary>
    public static PropertyBlock Globals { get; } = new();

    /// <summary>The keywords that are on for every material.</summary>
    public static HashSet<string> GlobalKeywords { get; } = [];

    public static Shader Lit => Find("Lit")!;

    public static Shader Unlit => Find("Unlit")!;

    public static Shader Sprite => Find("Sprite")!;

    public int Queue { get; }

    /// <summary>
    /// Whether every pass compiles on this device, asked once a device. A shader whose file is faulty, and which draws the
    /// magenta fallback, is not.
    /// </summary>
    public bool IsSupported
    {
        get
        {
            if (!_isParsed)
            {
                return false;
            }

            if (_support is not { } known || known.Device != Graphics.Device)
            {
                _support = known = (Graphics.Device, _passes.All(pass => pass.CompilesOnDevice()));
            }

            return known.Supported;
        }
    }

    public IReadOnlyList<ShaderPass> Passes => _passes;

    /// <summary>
    /// Whether every pass declares, with #picturable, that it reads texture coordinates only as the main texture's scale and
    /// offset place them, so that a renderer may scale them there rather than in every vertex.
    /// </summary>
    internal bool TilesMainTexture => _tilesMainTexture ??= _isParsed && _passes.All(pass => pass.ExactInPicture);

    internal PropertyBlock Defaults { get; }

    internal static Shader Error => Find("Hidden/Error")!;

    /// <summary>
    /// Reads a shader and makes it known under its name until it is destroyed. A faulty one is logged with file and line,
    /// here or when a variant is first compiled, and draws in magenta.
    /// </summary>
    /// <param name="readInclude">Gives the text of an included file, or null to look among the built-in ones.</param>
    public static Shader Parse(string text, string file, Func<string, string?>? readInclude = null)
    {
        var shader = new Shader(text, file, readInclude);
        Loaded.Add(shader);
        return shader;
    }

    /// <summary>The built-in shader of that name, else the one that was loaded last under it.</summary>
    public static Shader? Find(string name)
    {
        if (BuiltIns.Count == 0 || (BuiltIns.TryGetValue(name, out var known) && known.IsDestroyed))
        {
            LoadBuiltIns();
        }

        return BuiltIns.GetValueOrDefault(name) ?? FindLoaded(name);
    }

    /// <summary>The number of the pass with that name, or -1.</summary>
    public int FindPass(string name) => Array.FindIndex(_passes, pass => pass.Name == name);

    protected override void OnDestroyed()
    {
        Loaded.Remove(this);
        foreach (var pass in _passes.Where(pass => pass.Shader == this))
        {
            pass.ReleaseVariants();
        }
    }

    private static Shader? FindLoaded(string name) => Loaded.FindLast(shader => shader.Name == name);

    private static void LoadBuiltIns()
    {
        foreach (var file in typeof(Shader).Assembly.GetManifestResourceNames().Where(file => file.EndsWith(FileExtension)))
        {
            var shader = new Shader(ReadBuiltInFile(file)!, file, null);
            if (!BuiltIns.GetValueOrDefault(shader.Name).IsAlive())
            {
                BuiltIns[shader.Name] = shader;
            }
        }
    }

    internal static string? ReadBuiltInFile(string file)
    {
        var stream = typeof(Shader).Assembly.GetManifestResourceStream(file);
        using var reader = stream is null ? null : new StreamReader(stream);
        return reader?.ReadToEnd();
    }
}

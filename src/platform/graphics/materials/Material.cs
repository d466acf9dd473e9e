namespace Lumwick.Platform;

/// <summary>A shader with values and keywords; see <see cref="ShaderValues"/> for reading and writing the values.</summary>
public sealed class Material : EngineObject, IShaderValues
{
    [Authored] private readonly PropertyBlock _properties = new();
    [Authored] private ShaderReference _shader;
    [Authored] private List<string> _keywords = [];
    [Authored] private int _renderQueue = -1;

    static Material() => Engine.Stopped += () =>
    {
        DefaultLit.DestroyNow();
        DefaultSprite.DestroyNow();
    };

    public Material(Shader shader) => (Shader, Name) = (shader, shader.Name);

    public Material(Material source)
    {
        (_shader, Name) = (source._shader, source.Name);
        CopyPropertiesFrom(source);
    }

    private Material() => Shader = Shader.Lit;

    /// <summary>What a mesh renderer without a material draws with.</summary>
    public static Material DefaultLit => field.IsAlive() ? field : field = new Material(Shader.Lit);

    /// <summary>What sprites and particles without a material draw with.</summary>
    public static Material DefaultSprite => field.IsAlive() ? field : field = new Material(Shader.Sprite);

    /// <summary>The magenta fallback once the shader has been destroyed.</summary>
    public Shader Shader
    {
        get => _shader.Shader.IfAlive() ?? Shader.Error;
        set => _shader.Shader = value;
    }

    /// <summary>The shader's queue unless one is set; -1 goes back to that.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader.Queue;
        set => _renderQueue = value;
    }

    public Color Color
    {
        get => this.GetColor(PropertyId.Color);
        set => this.SetColor(PropertyId.Color, value);
    }

    public Texture? MainTexture
    {
        get => this.GetTexture(PropertyId.MainTexture);
        set => this.SetTexture(PropertyId.MainTexture, value);
    }

    PropertyBlock IShaderValues.Own => _properties;

    PropertyBlock IShaderValues.Defaults => Shader.Defaults;

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetKeyword(string keyword, bool enabled)
    {
        _keywords.Remove(keyword);
        if (enabled)
        {
            _keywords.Add(keyword);
        }
    }

    /// <summary>Takes over the values, keywords and render queue of another material, but not its shader.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        _properties.CopyFrom(source._properties);
        (_keywords, _renderQueue) = ([.. source._keywords], source._renderQueue);
    }

    /// <summary>A file names a shader either by the path of its file or by the name that it declares.</summary>
    private struct ShaderReference : IShorthand
    {
        public Shader? Shader;

        public bool TryRead(DataValue value)
        {
            Shader = value.Text.EndsWith(Shader.FileExtension)
                ? value.As<Shader>()
                : Shader.Find(value.Text) ?? throw value.Error($"There is no shader \"{value.Text}\".");
            return true;
        }
    }
}

namespace Lumwick.Orvu.Timeline;

/// <summary>The kind of shader property that a material clip tweens.</summary>
public enum PropertyType
{
    Int = 0,
    Float = 1,
    Texture = 2,
    Color = 3,
    Vector = 4,
}

/// <summary>One material clip: a shader property of one material, tweened from a start value to an end value.</summary>
public sealed class RendererShaderBehaviour : TweenBehaviour
{
    [Authored]
    private PropertyType _propertyType;

    [Authored]
    private bool _updateTiling;

    [Authored]
    private bool _updateOffset;

    [Authored]
    private bool _updateTexture;

    [Authored]
    private string _propertyName = "";

    [NotAuthored]
    private int? _propertyID;

    [Authored]
    private ShaderValue _startValue = new();

    [Authored]
    private ShaderValue _endValue = new();

    [Authored]
    private bool _useStartLocation = true;

    [NotAuthored]
    private Material? _material;

    public PropertyType ClipPropertyType => _propertyType;

    public string PropertyName => _propertyName;

    /// <summary>The shader property id of the name, or -1 without a name.</summary>
    public int PropertyID
    {
        get
        {
            if (_propertyID is { } cached)
                return cached;
            if (string.IsNullOrEmpty(_propertyName))
                return -1;

            _propertyID = PropertyId.Of(_propertyName).Value;
            return _propertyID.Value;
        }
    }

    public bool UpdateTiling => _updateTiling;

    public bool UpdateOffset => _updateOffset;

    public bool UpdateTexture => _updateTexture;

    public ShaderValue StartValue => _startValue;

    public ShaderValue EndValue => _endValue;

    public bool UseStartLocation => _useStartLocation;

    /// <summary>Set once the start was read from the material.</summary>
    public bool IsInitStartLocation { get; set; }

    public Material? CurMaterial => _material;

    public void SetMaterial(Material? material) => _material = material;

    /// <summary>Reads the start from the material, once, when the clip starts from where the material stands.</summary>
    public void InitValue()
    {
        if (_useStartLocation || IsInitStartLocation || _material is not { } material)
            return;

        // A value of its own, so that the authored start stays as authored for the next build.
        var start = _startValue = new ShaderValue();
        var id = PropertyID;
        switch (_propertyType)
        {
            case PropertyType.Int:
                start.SetValue(material.GetInt(id));
                break;
            case PropertyType.Float:
                start.SetValue(material.GetFloat(id));
                break;
            case PropertyType.Texture:
                if (_updateOffset)
                    start.SetOffsetValue(material.GetTextureOffset(id));
                if (_updateTiling)
                    start.SetTilingValue(material.GetTextureScale(id));
                if (_updateTexture)
                    start.SetValue(material.GetTexture(id));
                break;
            case PropertyType.Color:
                start.SetValue(material.GetColor(id));
                break;
            case PropertyType.Vector:
                start.SetValue(material.GetVector(id));
                break;
        }

        IsInitStartLocation = true;
    }

    /// <summary>Textures are switched, not blended: while the clip plays, its material shows the end texture.</summary>
    public override void ProcessFrame(TimelineNode node, FrameInfo info, object? binding)
    {
        if (_propertyType == PropertyType.Texture && _updateTexture && _material is { } material && PropertyID >= 0)
            material.SetTexture(PropertyID, _endValue.TextureValue);
    }

    /// <summary>A shader value of each kind; a clip reads the one of its property type.</summary>
    public sealed class ShaderValue
    {
        [Authored]
        private int _intValue;

        [Authored]
        private float _floatValue;

        [Authored]
        private Color _colorValue;

        [Authored]
        private Vector4 _vector4Value;

        [Authored]
        private Vector2 _tilingValue = Vector2.One;

        [Authored]
        private Vector2 _offsetValue;

        [Authored]
        private Texture? _textureValue;

        public int IntValue => _intValue;

        public float FloatValue => _floatValue;

        public Color ColorValue => _colorValue;

        public Vector4 Vector4Value => _vector4Value;

        public Vector2 TilingValue => _tilingValue;

        public Vector2 OffsetValue => _offsetValue;

        public Texture? TextureValue => _textureValue;

        public void SetValue(int value) => _intValue = value;

        public void SetValue(float value) => _floatValue = value;

        public void SetValue(Color value) => _colorValue = value;

        public void SetValue(Vector4 value) => _vector4Value = value;

        public void SetValue(Texture? value) => _textureValue = value;

        public void SetTilingValue(Vector2 value) => _tilingValue = value;

        public void SetOffsetValue(Vector2 value) => _offsetValue = value;
    }
}

/// <summary>A material clip; its template tweens one material of the track's renderer, chosen by index.</summary>
public sealed class RendererShaderClip : TweenClip<RendererShaderBehaviour>, IAfterLoad
{
    /// <summary>-1 for the renderer's main material, or an index into its materials.</summary>
    [Authored]
    public int MaterialsIndex = -1;

    /// <summary>Picks the material of the renderer that the clips will tween; a renderer without materials gives none.</summary>
    public void SetTarget(Renderer? renderer)
    {
        if (renderer is not { MaterialCount: > 0 })
            return;

        var index = MaterialsIndex < renderer.MaterialCount ? MaterialsIndex : 0;
        template.SetMaterial(index == -1 ? renderer.Material : renderer.GetMaterial(index));
    }

    public void OnAfterLoad()
    {
        if (MaterialsIndex >= -1)
            return;

        var wrong = MaterialsIndex;
        MaterialsIndex = -1;
        throw new InvalidDataException($"MaterialsIndex: {wrong} is no material; -1 is the main one and 0 and above the others.");
    }
}

/// <summary>
/// Blends the material clips of a track onto their material. Each value kind has one mixer for the whole track, so two
/// properties of one kind receive the same blended value.
/// </summary>
public sealed class RendererShaderMixerBehaviour : TweenMixerBehaviour<Renderer, RendererShaderBehaviour>
{
    private readonly IntMixer _intMixer = new();
    private readonly FloatMixer _floatMixer = new();
    private readonly ColorMixer _colorMixer = new();
    private readonly Vector2Mixer _tilingMixer = new();
    private readonly Vector2Mixer _offsetMixer = new();
    private readonly Vector4Mixer _vector4Mixer = new();

    /// <summary>The properties blended this frame, by id, in the order first blended.</summary>
    private readonly List<(int Id, PropertyType Type)> _conditions = [];

    private Material? _material;

    public override void OnGraphStart(TimelineNode node)
    {
        if (node.InputCount > 0)
            _material = node.GetInput(0)?.GetBehaviour<RendererShaderBehaviour>()?.CurMaterial;
    }

    public override void SetupFrame()
    {
        _intMixer.SetupFrame();
        _floatMixer.SetupFrame();
        _colorMixer.SetupFrame();
        _tilingMixer.SetupFrame();
        _offsetMixer.SetupFrame();
        _vector4Mixer.SetupFrame();
        _conditions.Clear();
    }

    public override void Blend(RendererShaderBehaviour behaviour, float progress, float inputWeight)
    {
        if (_material is null || string.IsNullOrEmpty(behaviour.PropertyName))
            return;

        behaviour.InitValue();
        var (start, end) = (behaviour.StartValue, behaviour.EndValue);
        switch (behaviour.ClipPropertyType)
        {
            case PropertyType.Int:
                _intMixer.Blend(start.IntValue, end.IntValue, progress, inputWeight);
                break;
            case PropertyType.Float:
                _floatMixer.Blend(start.FloatValue, end.FloatValue, progress, inputWeight);
                break;
            case PropertyType.Texture:
                if (behaviour.UpdateOffset)
                    _offsetMixer.Blend(start.OffsetValue, end.OffsetValue, progress, inputWeight);
                if (behaviour.UpdateTiling)
                    _tilingMixer.Blend(start.TilingValue, end.TilingValue, progress, inputWeight);
                break;
            case PropertyType.Color:
                _colorMixer.Blend(start.ColorValue, end.ColorValue, progress, inputWeight);
                break;
            case PropertyType.Vector:
                _vector4Mixer.Blend(start.Vector4Value, end.Vector4Value, progress, inputWeight);
                break;
            default:
                return;
        }

        Record(behaviour.PropertyID, behaviour.ClipPropertyType);
    }

    /// <summary>Notes the property's kind, in place when the property was blended earlier this frame.</summary>
    private void Record(int id, PropertyType type)
    {
        for (var i = 0; i < _conditions.Count; i++)
        {
            if (_conditions[i].Id == id)
            {
                _conditions[i] = (id, type);
                return;
            }
        }

        _conditions.Add((id, type));
    }

    public override void ApplyFrame()
    {
        if (_material is not { } material)
            return;

        foreach (var (id, type) in _conditions)
        {
            switch (type)
            {
                case PropertyType.Int:
                    material.SetInt(id, _intMixer.ApplyFrame(material.GetInt(id)));
                    break;
                case PropertyType.Float:
                    material.SetFloat(id, _floatMixer.ApplyFrame(material.GetFloat(id)));
                    break;
                case PropertyType.Texture:
                    material.SetTextureOffset(id, _offsetMixer.ApplyFrame(material.GetTextureOffset(id)));
                    material.SetTextureScale(id, _tilingMixer.ApplyFrame(material.GetTextureScale(id)));
                    break;
                case PropertyType.Color:
                    material.SetColor(id, _colorMixer.ApplyFrame(material.GetColor(id)));
                    break;
                case PropertyType.Vector:
                    material.SetVector(id, _vector4Mixer.ApplyFrame(material.GetVector(id)));
                    break;
            }
        }
    }
}

/// <summary>A track of material clips, bound to a renderer.</summary>
public sealed class RendererShaderTrack : BindingClipTrack<Renderer, RendererShaderMixerBehaviour, RendererShaderBehaviour,
    RendererShaderClip>
{
    protected override void Prepare(RendererShaderClip clip, Renderer? renderer) => clip.SetTarget(renderer);
}

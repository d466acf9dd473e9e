namespace Lumwick.Orvu.Kits;

/// <summary>Named groups of effect clips that an <see cref="EffectPlayer"/> plays.</summary>
public sealed class EffectAsset : ConfigAsset
{
    [Authored]
    private EffectGroup[] _groups = [];

    [Authored]
    private string? m_Version;

    [Authored]
    private string? m_TemplateGuid;

    public EffectGroup[] Groups { get => _groups; set => _groups = value; }

    public string? Version => m_Version;

    public string? TemplateGuid => m_TemplateGuid;
}

/// <summary>The clips that play together under one key.</summary>
public sealed class EffectGroup
{
    [Authored]
    private string? _name;

    [Authored]
    private EffectClip[] _clips = [];

    [Authored]
    private string? m_SourceGuid;

    public string? Name { get => _name; set => _name = value; }

    public EffectClip[] Clips { get => _clips; set => _clips = value; }

    public string? SourceGuid => m_SourceGuid;
}

/// <summary>What a clip's template is.</summary>
public enum AssetType
{
    /// <summary>An effect template with an <see cref="EffectIdentity"/>.</summary>
    Identity = 0,
    Sequence = 1,
    AnimController = 2,
    MotionClip = 3,
}

/// <summary>One effect of a group: its template by device tier, where it is mounted, when and how it loads.</summary>
public sealed class EffectClip
{
    [Authored] private AssetType _type;
    [Authored] private string? _id;
    [Authored] private string? m_SourceGuid;
    [Authored] private bool _enabled = true;
    [Authored] private string? _nodePath;
    [Authored] private string? _address;
    [Authored] private string? _addressPoor;
    [Authored] private string? _addressGood;
    [Authored] private bool _enablePerf;
    [Authored] private string? _guid;
    [Authored] private string? _guidPoor;
    [Authored] private string? _guidGood;
    [Authored] private bool _playOnStart;
    [Authored] private float _delayTime;
    [Authored] private bool _useAsync;
    [Authored] private bool _usePreload;
    [Authored] private bool _disableAfterInstantiate;
    [Authored] private int _layer;
    [Authored] private bool _updateLayer;
    [Authored] private bool _overrideLayer;
    [Authored] private bool _disableAfterStop;
    [Authored] private string? _positionKey;
    [Authored] private string? _materialKey;

    public AssetType AssetType { get => _type; init => _type = value; }

    public string? ID { get => _id; init => _id = value; }

    public string? SourceGuid => m_SourceGuid;

    public bool Enabled { get => _enabled; init => _enabled = value; }

    public string? NodePath { get => _nodePath; set => _nodePath = value; }

    public string? NormalAddress { get => _address; init => _address = value; }

    public string? PoorAddress { get => _addressPoor; init => _addressPoor = value; }

    public string? GoodAddress { get => _addressGood; init => _addressGood = value; }

    /// <summary>Picks the template by the device's performance tier.</summary>
    public bool EnablePerf { get => _enablePerf; init => _enablePerf = value; }

    public string? GUID { get => _guid; init => _guid = value; }

    public string? PoorGUID { get => _guidPoor; init => _guidPoor = value; }

    public string? GoodGUID { get => _guidGood; init => _guidGood = value; }

    public bool PlayOnStart { get => _playOnStart; init => _playOnStart = value; }

    /// <summary>Seconds of real time, which the time scale leaves alone, before the clip loads.</summary>
    public float DelayTime { get => _delayTime; init => _delayTime = value; }

    public bool UseAsync { get => _useAsync; init => _useAsync = value; }

    /// <summary>Loads the template, without a copy, when the player is made.</summary>
    public bool UsePreload { get => _usePreload; init => _usePreload = value; }

    /// <summary>The copy is made hidden and does not play.</summary>
    public bool DisableAfterInstantiate { get => _disableAfterInstantiate; init => _disableAfterInstantiate = value; }

    /// <summary>The layer of the copy when <see cref="OverrideLayer"/> is on.</summary>
    public int Layer { get => _layer; init => _layer = value; }

    /// <summary>The copy takes its mount's layer.</summary>
    public bool UpdateLayer { get => _updateLayer; init => _updateLayer = value; }

    /// <summary>The copy takes <see cref="Layer"/>; wins over <see cref="UpdateLayer"/>.</summary>
    public bool OverrideLayer { get => _overrideLayer; init => _overrideLayer = value; }

    public bool DisableAfterStop { get => _disableAfterStop; init => _disableAfterStop = value; }

    /// <summary>The placement of the copy's <see cref="EffectIdentity"/> that it takes.</summary>
    public string? PositionKey { get => _positionKey; init => _positionKey = value; }

    public string? MaterialKey { get => _materialKey; init => _materialKey = value; }

    /// <summary>The template for this device: the poor or good variant where the tier asks for one and it is given.</summary>
    public string? Address
    {
        get
        {
            if (!_enablePerf)
                return _address;

            return Sys.Perf.Overall switch
            {
                Sys.PerfLevel.Poor when !string.IsNullOrEmpty(_addressPoor) => _addressPoor,
                Sys.PerfLevel.Good when !string.IsNullOrEmpty(_addressGood) => _addressGood,
                _ => _address,
            };
        }
    }
}

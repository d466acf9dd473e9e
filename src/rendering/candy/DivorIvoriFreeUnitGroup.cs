namespace Tarnel.DivorIvori;

/// <summary>
/// Spawns loose strands of floss at random intervals, sizes and colours, and drifts and ages the ones it spawned itself.
/// </summary>
public sealed class DivorIvoriFreeUnitGroup : SceneBehaviour
{
    private const float Least = 0.001f;
    private const string UnitName = "Free Floss";

    [Authored] private bool m_InitializeOnEnable = true;
    [Authored] private float m_MinLength = 1;
    [Authored] private float m_MaxLength = 1.2f;
    [Authored] private float m_MinWidth = 0.16f;
    [Authored] private float m_MaxWidth = 0.22f;
    [Authored] private float m_MinMoveSpeed = 0.5f;
    [Authored] private float m_MaxMoveSpeed = 1;
    [Authored] private float m_MinLifeTime = 2;
    [Authored] private float m_MaxLifeTime = 4;
    [Authored] private bool m_AutoSpawning = true;
    [Authored] private float m_MinSpawningInterval = 1;
    [Authored] private float m_MaxSpawningInterval = 1.2f;
    [Authored] private Vector3 m_ColliderSize = new(0.8f, 0.5f, 0.8f);
    [Authored] private List<Color> m_Colors = [];
    [Authored] private int m_ColorStartIndex;
    [Authored] private int m_ColorEndIndex;
    [Authored] private float m_ColorCrossPower = 1;
    [Authored] private Mesh? m_FreeFlossMesh;
    [Authored] private Material? m_FreeFlossMaterial;
    private float m_NextSpawningInterval;
    private float m_SpawningTimer;
    private readonly List<DivorIvoriFreeUnit> m_Units = [];

    /// <summary>Raised with each new strand's node.</summary>
    public event Action<SceneNode>? OnCreateUnit;

    public bool InitializeOnEnable { get => m_InitializeOnEnable; set => m_InitializeOnEnable = value; }

    public float MinLength { get => m_MinLength; set => m_MinLength = MathF.Max(value, Least); }

    public float MaxLength { get => m_MaxLength; set => m_MaxLength = MathF.Max(value, Least); }

    public float MinWidth { get => m_MinWidth; set => m_MinWidth = MathF.Max(value, Least); }

    public float MaxWidth { get => m_MaxWidth; set => m_MaxWidth = MathF.Max(value, Least); }

    public float MinMoveSpeed { get => m_MinMoveSpeed; set => m_MinMoveSpeed = MathF.Max(value, 0); }

    public float MaxMoveSpeed { get => m_MaxMoveSpeed; set => m_MaxMoveSpeed = MathF.Max(value, 0); }

    public float MinLifeTime { get => m_MinLifeTime; set => m_MinLifeTime = MathF.Max(value, 0); }

    public float MaxLifeTime { get => m_MaxLifeTime; set => m_MaxLifeTime = MathF.Max(value, 0); }

    /// <summary>Without it nothing happens each frame: no spawning, and the spawned strands stand still and do not age.</summary>
    public bool AutoSpawning { get => m_AutoSpawning; set => m_AutoSpawning = value; }

    public float MinSpawningInterval { get => m_MinSpawningInterval; set => m_MinSpawningInterval = MathF.Max(value, 0); }

    public float MaxSpawningInterval { get => m_MaxSpawningInterval; set => m_MaxSpawningInterval = MathF.Max(value, 0); }

    /// <summary>The size of each strand's catching box, in the strand's own scale.</summary>
    public Vector3 ColliderSize { get => m_ColliderSize; set => m_ColliderSize = Vector3.Max(value, Vector3.One * Least); }

    /// <summary>The colours that <see cref="ColorStartIndex"/> and <see cref="ColorEndIndex"/> pick from.</summary>
    public List<Color> Colors => m_Colors;

    public int ColorStartIndex { get => m_ColorStartIndex; set => m_ColorStartIndex = global::System.Math.Max(value, 0); }

    public int ColorEndIndex { get => m_ColorEndIndex; set => m_ColorEndIndex = global::System.Math.Max(value, 0); }

    /// <summary>How sharply a strand's colour turns from start to end about its middle.</summary>
    public float ColorCrossPower { get => m_ColorCrossPower; set => m_ColorCrossPower = MathF.Max(value, 0); }

    public Mesh? FreeFlossMesh { get => m_FreeFlossMesh; set => m_FreeFlossMesh = value; }

    public Material? FreeFlossMaterial { get => m_FreeFlossMaterial; set => m_FreeFlossMaterial = value; }

    /// <summary>Draws the time until the next strand and starts counting towards it.</summary>
    public void Initialize()
    {
        m_NextSpawningInterval = SharedRandom.Range(m_MinSpawningInterval, m_MaxSpawningInterval);
        m_SpawningTimer = 0;
    }

    /// <summary>
    /// Makes one strand under the spawner; null, with an error, when the colour indexes name no colour or there is no mesh.
    /// Such a strand is not the spawner's to tick.
    /// </summary>
    public DivorIvoriFreeUnit? Create()
    {
        if (!CanCreate())
            return null;

        var length = SharedRandom.Range(m_MinLength, m_MaxLength);
        var width = SharedRandom.Range(m_MinWidth, m_MaxWidth);
        var moveSpeed = SharedRandom.Range(m_MinMoveSpeed, m_MaxMoveSpeed);
        var lifeTime = SharedRandom.Range(m_MinLifeTime, m_MaxLifeTime);
        var node = new SceneNode(UnitName, Transform);
        var unit = node.AddComponent<DivorIvoriFreeUnit>();
        if (GetComponent<DivorIvoriSpawningArea>() is { } area)
            node.Transform.localPosition = area.GetPosition();

        unit.Initialize(
            length, width, moveSpeed, lifeTime, m_FreeFlossMesh!, m_Colors[m_ColorStartIndex], m_Colors[m_ColorEndIndex],
            m_ColorCrossPower, m_FreeFlossMaterial, m_ColliderSize);
        OnCreateUnit?.Invoke(node);
        return unit;
    }

    /// <summary>Destroys every strand that the spawner made itself.</summary>
    public void Clear()
    {
        foreach (var unit in m_Units)
        {
            unit.IfAlive()?.Node.Destroy();
        }

        m_Units.Clear();
    }

    protected override void OnEnabled()
    {
        if (m_InitializeOnEnable)
            Initialize();
    }

    protected override void OnFrame()
    {
        if (!m_AutoSpawning)
            return;

        var deltaTime = Time.Delta;
        m_SpawningTimer += deltaTime;
        if (m_SpawningTimer >= m_NextSpawningInterval)
        {
            Initialize();
            if (Create() is { } created)
                m_Units.Add(created);
        }

        // A strand whose node is gone drops out of the list.
        m_Units.RemoveAll(static unit => !unit.IsAlive());
        foreach (var unit in m_Units)
        {
            unit.Tick(deltaTime);
        }
    }

    protected override void OnDisabled() => Clear();

    // Checked before anything is made, so that a bad setting leaves no half-built strand behind.
    private bool CanCreate()
    {
        if (m_FreeFlossMesh.IfAlive() is null)
        {
            EngineLog.Error($"The floss spawner \"{Node.Path}\" has no free-floss mesh.", this);
            return false;
        }

        if (m_ColorStartIndex >= m_Colors.Count || m_ColorEndIndex >= m_Colors.Count)
        {
            EngineLog.Error(
                $"The floss spawner \"{Node.Path}\": the colour indexes {m_ColorStartIndex} and {m_ColorEndIndex} must name " +
                $"colours of its list of {m_Colors.Count}.", this);
            return false;
        }

        return true;
    }
}

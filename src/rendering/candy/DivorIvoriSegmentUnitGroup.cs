using ScriptRuntime.Kelpmoor;

namespace Tarnel.DivorIvori;

/// <summary>
/// A cotton candy: nested shells about the node's y axis, smallest inside. Strands that touch its catching volume are wound
/// onto the innermost shell; full shells pass their fill outward, and the volume grows with the largest full shell.
/// </summary>
public sealed class DivorIvoriSegmentUnitGroup : SceneBehaviour
{
    private const float Least = 0.001f;
    private const int TransparentQueue = 3000;
    private const string ColliderName = "Collider";
    private const string MissingCollider = "not find collider";

    [Authored] private bool m_InitializeOnEnable = true;
    [Authored] private int m_UnitCount = 4;
    [Authored] private int m_MaxDisplayUnitCount = 4;
    [Authored] private int m_NumSegmentPerFloss = 10;
    [Authored] private float m_MinUnitScale = 0.5f;
    [Authored] private float m_MaxUnitScale = 1;
    [Authored] private float m_UnitScalePower = 1;
    [Authored] private float m_EntadSpeed = 40;
    [Authored] private float m_CenterRadius = 0.01f;
    [Authored] private Vector4 m_UVRange = new(0, 1, 0, 1);
    [Authored] private Color m_StartColor = Color.White;
    [Authored] private Color m_EndColor = Color.White;
    [Authored] private float m_ColorCrossPower = 1;
    [Authored] private int m_Segments = 10;
    [Authored] private Mesh? m_UnitMesh;
    [Authored] private Material? m_UnitMaterial;
    private MeshCollider? m_Collider;
    private readonly List<DivorIvoriSegmentUnit> m_Units = [];
    private Action<SceneNode>? _forwardBind;

    /// <summary>Raised with a strand's node when any shell is touched by it.</summary>
    public event Action<SceneNode>? OnBindFreeUnit;

    public bool InitializeOnEnable { get => m_InitializeOnEnable; set => m_InitializeOnEnable = value; }

    public int UnitCount { get => m_UnitCount; set => m_UnitCount = global::System.Math.Max(value, 1); }

    /// <summary>How many full shells are drawn at most; full shells further in are hidden.</summary>
    public int MaxDisplayUnitCount
    {
        get => m_MaxDisplayUnitCount; set =>
        m_MaxDisplayUnitCount = global::System.Math.Max(value, 1);
    }

    /// <summary>How many bands' worth of fill one whole strand gives.</summary>
    public int NumSegmentPerFloss
    {
        get => m_NumSegmentPerFloss; set =>
        m_NumSegmentPerFloss = global::System.Math.Max(value, 1);
    }

    public float MinUnitScale { get => m_MinUnitScale; set => m_MinUnitScale = MathF.Max(value, Least); }

    public float MaxUnitScale { get => m_MaxUnitScale; set => m_MaxUnitScale = MathF.Max(value, Least); }

    public float UnitScalePower { get => m_UnitScalePower; set => m_UnitScalePower = MathF.Max(value, 0); }

    /// <summary>Degrees per second of winding: a strand is wound in whole in 360 ÷ this seconds.</summary>
    public float EntadSpeed { get => m_EntadSpeed; set => m_EntadSpeed = MathF.Max(value, 0); }

    /// <summary>The radius of the thin cylinder that caught strands wind onto.</summary>
    public float CenterRadius { get => m_CenterRadius; set => m_CenterRadius = MathF.Max(value, Least); }

    public Vector4 UVRange { get => m_UVRange; set => m_UVRange = value; }

    public Color StartColor { get => m_StartColor; set => m_StartColor = value; }

    public Color EndColor { get => m_EndColor; set => m_EndColor = value; }

    public float ColorCrossPower { get => m_ColorCrossPower; set => m_ColorCrossPower = MathF.Max(value, 0); }

    /// <summary>The number of bands of each shell.</summary>
    public int Segments { get => m_Segments; set => m_Segments = global::System.Math.Max(value, 1); }

    public Mesh? UnitMesh { get => m_UnitMesh; set => m_UnitMesh = value; }

    public Material? UnitMaterial { get => m_UnitMaterial; set => m_UnitMaterial = value; }

    /// <summary>The shells, largest first.</summary>
    public IReadOnlyList<DivorIvoriSegmentUnit> Units => m_Units;

    /// <summary>The catching volume.</summary>
    public MeshCollider? Collider => m_Collider;

    /// <summary>The mean fill of the shells, 0 to 1; 0 when there are none.</summary>
    public float Percent
    {
        get
        {
            var (sum, count) = (0f, 0);
            foreach (var unit in m_Units)
            {
                if (!unit.IsAlive())
                    continue;

                sum += unit.Percent;
                count++;
            }

            return count == 0 ? 0 : sum / count;
        }
    }

    /// <summary>Builds the shells anew, largest first, each passing its overflow to the one outside it.</summary>
    public void Initialize()
    {
        // A second call would otherwise stack another candy inside the first.
        Clear();
        if (m_UnitMesh.IfAlive() is not { } mesh)
        {
            EngineLog.Error($"The candy \"{Node.Path}\" has no unit mesh.", this);
            return;
        }

        if (m_UnitCount < 1 || m_Segments < 1)
        {
            EngineLog.Error($"The candy \"{Node.Path}\" needs at least one shell of at least one band.", this);
            return;
        }

        for (var i = 0; i < m_UnitCount; i++)
        {
            var scale = m_MaxUnitScale
                - MathF.Max(0, m_MaxUnitScale - m_MinUnitScale) * MathF.Pow(i / (float)m_UnitCount, m_UnitScalePower);
            var node = new SceneNode($"Unit {i}", Transform);
            node.Transform.localScale = new Vector3(scale, 1, scale);
            var renderer = node.AddComponent<MeshRenderer>();
            if (m_UnitMaterial is not null)
                renderer.SharedMaterial = new Material(m_UnitMaterial) { RenderQueue = TransparentQueue + m_UnitCount - i };

            var unit = node.AddComponent<DivorIvoriSegmentUnit>();
            unit.OnBindFreeUnit += _forwardBind ??= HandleBindFreeUnitEvent;
            m_Units.Add(unit);
        }

        for (var i = 0; i < m_Units.Count; i++)
        {
            m_Units[i].Initialize(mesh, m_Segments, m_CenterRadius, i == 0 ? null : m_Units[i - 1]);
        }

        if (m_Collider.IfAlive() is not { } collider)
        {
            EngineLog.Error(MissingCollider, this);
            return;
        }

        collider.Mesh = mesh;
        collider.Transform.localScale = new Vector3(m_MinUnitScale, 1, m_MinUnitScale);
    }

    /// <summary>Destroys every shell.</summary>
    public void Clear()
    {
        foreach (var unit in m_Units)
        {
            if (unit.IsAlive())
            {
                unit.Release();
                unit.Node.Destroy();
            }
        }

        m_Units.Clear();
    }

    /// <summary>Passes on a shell's notice that a strand touched it.</summary>
    public void HandleBindFreeUnitEvent(SceneNode go) => OnBindFreeUnit?.Invoke(go);

    protected override void OnCreated()
    {
        var node = new SceneNode(ColliderName, Transform) { Layer = Node.Layer };
        m_Collider = DivorIvoriLibraryCache.RequireComponent<MeshCollider>(node);
        node.HandleOnVolumeEnterEvent(OnVolumeEnter);
    }

    protected override void OnEnabled()
    {
        if (m_InitializeOnEnable)
            Initialize();
    }

    protected override void OnFrame()
    {
        m_Units.RemoveAll(static unit => !unit.IsAlive());
        var (completed, largestCompleted) = (0, 0f);
        foreach (var unit in m_Units)
        {
            unit.SetupMaterial(m_UVRange, m_StartColor, m_EndColor, m_ColorCrossPower);
            unit.GameUpdate(Time.Delta, m_EntadSpeed, m_NumSegmentPerFloss);
            if (unit.IsCompleted && completed++ == 0)
                largestCompleted = unit.Transform.localScale.x;

            if (unit.Renderer is { } renderer)
                renderer.Enabled = completed <= m_MaxDisplayUnitCount;
        }

        if (m_Collider.IfAlive() is { } collider)
        {
            var catching = MathF.Max(largestCompleted, m_MinUnitScale);
            collider.Transform.localScale = new Vector3(catching, 1, catching);
        }
    }

    protected override void OnDisabled() => Clear();

    // The innermost shell catches; before the shells are built, or after they are cleared, nothing does.
    private void OnVolumeEnter(object? entering)
    {
        if (entering is not Collider { } other || other.GetComponent<DivorIvoriFreeUnit>() is not { } strand)
            return;

        for (var i = m_Units.Count - 1; i >= 0; i--)
        {
            if (m_Units[i].IsAlive())
            {
                m_Units[i].BindFreeUnit(strand);
                return;
            }
        }
    }
}

/*
 * Keeps a mask of holes in the fog up to date for shaders to read. Units gather in a static list,
 * and the first living manager takes the static instance; the lifecycle methods of a rejected one
 * return early. Show takes a temporary texture and turns the keyword on, Hide undoes both, and
 * OnFrame works only between the two. Each frame clears the mask to white, packs the units in
 * reach into two small vector arrays, and runs the fog material once per batch. Every batch swaps
 * the mask for a new temporary texture, so the mask is published last.
 */
namespace Tarnel.Rendering;

/// <summary>
/// Covers a square of the ground plane, centred on this node, with fog and clears it around every <see cref="PlaneFogUnit"/>.
/// Each frame it renders the fog mask and publishes it with the fog colour and the mapping as global shader values, with the
/// global keyword "_PLANE_FOG" on while shown. Only one manager may exist at a time; a later one does nothing.
/// </summary>
/// <remarks>
/// A world point (x, z) lies at mask coordinates ((x − pos.x) / MapSize / 2 + 0.5, (z − pos.z) / MapSize / 2 + 0.5); the mask is
/// white where the fog is full.
/// </remarks>
public sealed class PlaneFogManager : SceneBehaviour
{
    public const string DuplicateManager = "同一时间只能存在一个 PlaneFogManager";

    /// <summary>Units drawn by one pass of the fog material.</summary>
    public const int BatchSize = 8;

    /// <summary>
    /// Each vector carries two units, one in x and y and one in z and w, so 8 units need 4 vectors.
    /// </summary>
    private const int VectorCount = BatchSize / 2;
    private const int MinTextureSide = 4;

    private static readonly List<PlaneFogUnit> m_Units = [];
    private static PlaneFogManager? m_Instance;

    [Authored] private bool m_ShowOnEnable = true;
    [Authored] private Shader? m_FogShader;
    private CommandList? m_Command;
    [Authored] private int m_FogTextureWidth = 1024;
    [Authored] private int m_FogTextureHeight = 1024;
    [Authored] private int m_MapSize = 32;
    private RenderTexture? m_FogTexture;
    private readonly Vector4[] m_Centers = new Vector4[VectorCount];
    private readonly Vector4[] m_Radiuses = new Vector4[VectorCount];
    private bool m_IsShow;
    [Authored] private Color m_FogColor = new(0.4675f, 0.626875f, 0.85f, 1);
    private Material? m_FogMaterial;
    private TextureFormat m_FogTextureFormat;

    /// <summary>
    /// Static state can outlive a run, so the instance and the units are dropped when the engine
    /// stops.
    /// </summary>
    static PlaneFogManager() => Engine.Stopped += static () =>
    {
        m_Instance = null;
        m_Units.Clear();
    };

    public static PlaneFogManager? Instance => m_Instance.IfAlive();

    /// <summary>The units in registration order; they may register before any manager exists.</summary>
    public static IReadOnlyList<PlaneFogUnit> Units => m_Units;

    /// <summary>
    /// A new size takes effect in the next OnFrame while shown, which compares it with the mask in
    /// use.
    /// </summary>
    public int FogTextureWidth { get => m_FogTextureWidth; set => m_FogTextureWidth = System.Math.Max(value, MinTextureSide); }

    public int FogTextureHeight { get => m_FogTextureHeight; set => m_FogTextureHeight = System.Math.Max(value, MinTextureSide); }

    /// <summary>
    /// At least 1, because the mapping divides by it.
    /// </summary>
    public int MapSize { get => m_MapSize; set => m_MapSize = System.Math.Max(value, 1); }

    public Color FogColor { get => m_FogColor; set => m_FogColor = value; }

    public Shader? FogShader { get => m_FogShader; set => m_FogShader = value; }

    public bool IsShow => m_IsShow;

    /// <summary>The current mask while shown.</summary>
    public RenderTexture? FogTexture => m_FogTexture;

    /// <summary>How many batches the last frame drew.</summary>
    public int LastBatchCount { get; private set; }

    private bool IsInCharge => ReferenceEquals(m_Instance, this);

    public static void Register(PlaneFogUnit unit) => m_Units.Add(unit);

    public static void Unregister(PlaneFogUnit unit) => m_Units.Remove(unit);

    public void Show()
    {
        // Released first, so that showing twice does not hold two temporary textures.
        ReleaseMask();
        m_FogTexture = TakeMask();
        Shader.GlobalKeywords.Add(Constants.PlaneFog);
        m_IsShow = true;
    }

    public void Hide()
    {
        ReleaseMask();
        Shader.GlobalKeywords.Remove(Constants.PlaneFog);
        m_IsShow = false;
    }

    protected override void OnCreated()
    {
        // Tests for a living manager rather than for null, so a destroyed one that is still
        // referenced does not block its successor.
        if (m_Instance.IsAlive())
        {
            EngineLog.Error(DuplicateManager, this);
            Destroy();
            return;
        }

        m_Instance = this;
        m_Command = CommandList.Rent(nameof(PlaneFogManager));
        EnsureMaterial();
        // Chosen before the first Show, since TakeMask builds its descriptor from it.
        m_FogTextureFormat = Graphics.SupportsRenderTextureFormat(TextureFormat.R8) ? TextureFormat.R8 : TextureFormat.Rgba8;
    }

    protected override void OnEnabled()
    {
        if (IsInCharge && m_ShowOnEnable)
        {
            Show();
        }
    }

    protected override void OnDisabled()
    {
        if (IsInCharge)
        {
            Hide();
        }
    }

    protected override void OnFrame()
    {
        if (!IsInCharge || !m_IsShow)
        {
            return;
        }

        if (m_FogTexture is null || m_FogTexture.Width != m_FogTextureWidth || m_FogTexture.Height != m_FogTextureHeight)
        {
            ReleaseMask();
            m_FogTexture = TakeMask();
        }

        // The mask must start each frame as full fog: a temporary texture may hold old content,
        // and the last frame's holes would stay after a unit moved.
        ClearMask(m_FogTexture);
        var position = Transform.position;
        var globals = Shader.Globals;
        // Holds the scale and the node's x and z, from which a shader can rebuild the mapping from
        // world to mask.
        globals.SetVector(Constants.PlaneFogParams, new Vector4(1f / m_MapSize, position.x, position.z, 0));
        globals.SetColor(Constants.PlaneFogColor, m_FogColor);
        LastBatchCount = DrawUnits(position);
        // Set after DrawUnits, because each batch releases the texture it read; publishing earlier
        // would leave shaders with a released one.
        globals.SetTexture(Constants.PlaneFogTexture, m_FogTexture);
    }

    protected override void OnDestroyed()
    {
        if (!IsInCharge)
        {
            return;
        }

        m_Instance = null;
        m_Units.Clear();
        m_Command?.Dispose();
        m_Command = null;
        Core.Destroy(m_FogMaterial);
    }

    /// <summary>
    /// Returns the number of batches: 17 units in reach make 3, the last with one unit and seven
    /// repeats.
    /// </summary>
    private int DrawUnits(Vector3 position)
    {
        var scale = 1f / m_MapSize;
        var (slot, batches) = (0, 0);
        foreach (var unit in m_Units)
        {
            if (!unit.IsAlive())
            {
                continue;
            }

            var place = unit.Transform.position;
            // With MapSize 32 and the node at x = 0, a unit at x = 16 gets u = 16 / 32 · 0.5 + 0.5
            // = 0.75. The radii below are scaled by 1 / MapSize alone, without the 0.5.
            var (u, v) = ((place.x - position.x) * scale * 0.5f + 0.5f, (place.z - position.z) * scale * 0.5f + 0.5f);
            var (inner, fade) = (unit.InnerRadius * scale, unit.FadeRadius * scale);
            var bound = inner + fade + 0.5f;
            // Skips units too far outside the mask to touch it. With MapSize 32, inner radius 1
            // and fade radius 2, the bound is 0.03125 + 0.0625 + 0.5 = 0.59375, so a unit is
            // dropped from 38 world units off centre along either axis.
            if (MathF.Abs(u - 0.5f) >= bound || MathF.Abs(v - 0.5f) >= bound)
            {
                continue;
            }

            Fill(slot, u, v, inner, fade);
            if (++slot == BatchSize)
            {
                DrawBatch();
                (slot, batches) = (0, batches + 1);
            }
        }

        if (slot > 0)
        {
            // The arrays still hold units of an earlier batch or frame. Repeating this batch's
            // first unit in the free slots overwrites them, so no stale circle is drawn.
            var (first, radii) = (m_Centers[0], m_Radiuses[0]);
            for (var i = slot; i < BatchSize; i++)
            {
                Fill(i, first.x, first.y, radii.x, radii.y);
            }

            DrawBatch();
            batches++;
        }

        return batches;
    }

    private void Fill(int slot, float u, float v, float inner, float fade)
    {
        // Slot 5, for example, lands in vector 2, in its z and w half.
        ref var center = ref m_Centers[slot / 2];
        ref var radius = ref m_Radiuses[slot / 2];
        if (slot % 2 == 0)
        {
            (center.x, center.y, radius.x, radius.y) = (u, v, inner, fade);
        }
        else
        {
            (center.z, center.w, radius.z, radius.w) = (u, v, inner, fade);
        }
    }

    private void DrawBatch()
    {
        // Without a material the mask stays as cleared, which is full fog everywhere.
        if (EnsureMaterial() is not { } material || m_FogTexture is null)
        {
            return;
        }

        material.SetArray<Vector4>(Constants.PlaneFogCenters, m_Centers);
        material.SetArray<Vector4>(Constants.PlaneFogRadiuses, m_Radiuses);
        // A pass cannot read the texture it draws into, so each batch reads the mask so far and
        // writes to a second texture, which then becomes the mask. Holes of earlier batches carry
        // over this way.
        var next = TakeMask();
        Graphics.Blit(m_FogTexture, next, material, 0);
        RenderTexture.ReleaseTemporary(m_FogTexture);
        m_FogTexture = next;
    }

    private void ClearMask(RenderTexture mask)
    {
        using var commands = CommandList.Rent(nameof(PlaneFogManager));
        commands.SetRenderTarget(mask, RenderTargetId.None);
        commands.SetViewport(new Rect(0, 0, mask.Width, mask.Height));
        commands.ClearTarget(ClearFlags.Color, Color.White);
        Graphics.Execute(commands);
    }

    /// <summary>
    /// Makes the material on demand, so a shader assigned after creation still works. A living
    /// material is kept, and a shader assigned later does not replace it.
    /// </summary>
    private Material? EnsureMaterial() =>
        m_FogMaterial.IsAlive() ? m_FogMaterial : m_FogShader.IsAlive() ? m_FogMaterial = new Material(m_FogShader) : null;

    private RenderTexture TakeMask() =>
        RenderTexture.GetTemporary(new RenderTextureDescriptor(m_FogTextureWidth, m_FogTextureHeight, m_FogTextureFormat));

    private void ReleaseMask()
    {
        RenderTexture.ReleaseTemporary(m_FogTexture);
        // Null makes the next OnFrame take a new mask and keeps FogTexture from handing out a
        // released one.
        m_FogTexture = null;
    }

    public static class Constants
    {
        public const string PlaneFog = "_PLANE_FOG";
        public static readonly PropertyId PlaneFogColor = PropertyId.Of("_PlaneFogColor");
        public static readonly PropertyId PlaneFogTexture = PropertyId.Of("_PlaneFogTexture");
        public static readonly PropertyId PlaneFogCenters = PropertyId.Of("_PFCenters");
        public static readonly PropertyId PlaneFogRadiuses = PropertyId.Of("_PFRadiuses");
        public static readonly PropertyId PlaneFogParams = PropertyId.Of("_PlaneFogParams");
    }
}

namespace Tarnel.DivorIvori;

/// <summary>
/// One shell of the candy: it catches strands onto its bands, winds them in and fills the bands with the length they lose;
/// fill that does not fit passes to the next larger shell.
/// </summary>
public sealed class DivorIvoriSegmentUnit : SceneBehaviour
{
    private const float CompleteShare = 0.999f;
    private const float LeastRest = 0.000001f;
    private const float FullTurn = 360;

    private DivorIvoriSegmentMesh? m_DivorIvoriMesh;
    private readonly List<BindedFreeUnit> m_BindedFreeUnits = [];
    // The renderer also holds the mesh here, so the mesh filter and the renderer are one component.
    private MeshRenderer? m_MeshComp;
    private MeshRenderer? m_RendererComp;
    private Material? m_Material;
    private Mesh? m_CurrentMesh;
    private float m_Radius;
    private bool m_IsCompleted;
    private DivorIvoriSegmentUnit? m_Super;

    // The walk over the caught strands runs every frame; its delegates and this frame's amounts are kept, not captured.
    private Action<BindedFreeUnit>? _windEach;
    private float _frameShare;
    private float _frameSegmentScale;

    private static readonly Func<BindedFreeUnit, bool> StrandExists = static entry => entry.FreeUnit.IsAlive();

    /// <summary>Raised with a strand's node when a strand touches this shell, even if it is not caught.</summary>
    public event Action<SceneNode>? OnBindFreeUnit;

    public MeshRenderer? Renderer => m_RendererComp;

    /// <summary>Full; once full a shell stays full and is no longer written.</summary>
    public bool IsCompleted => m_IsCompleted;

    /// <summary>1 when full, else the mean fill of the bands.</summary>
    public float Percent => m_IsCompleted ? 1 : m_DivorIvoriMesh?.Percent ?? 0;

    /// <summary>The band data; null before <see cref="Initialize"/>.</summary>
    public DivorIvoriSegmentMesh? SegmentMesh => m_DivorIvoriMesh;

    /// <summary>The strands being wound in, in the order they were caught.</summary>
    public int BindedCount => m_BindedFreeUnits.Count;

    /// <summary>Shows a copy of the mesh cut into bands; overflow goes to <paramref name="super"/>.</summary>
    public void Initialize(Mesh mesh, int segments, float radius, DivorIvoriSegmentUnit? super)
    {
        Release();
        m_CurrentMesh?.Destroy();
        m_CurrentMesh = mesh.Instantiate();
        m_CurrentMesh.Name = mesh.Name;
        m_DivorIvoriMesh = new DivorIvoriSegmentMesh();
        m_DivorIvoriMesh.Load(m_CurrentMesh, segments);
        m_MeshComp = DivorIvoriLibraryCache.RequireComponent<MeshRenderer>(this);
        m_MeshComp.SharedMesh = m_CurrentMesh;
        m_RendererComp = m_MeshComp;
        m_Material = m_RendererComp.Material;
        (m_Super, m_Radius, m_IsCompleted) = (super, radius, false);
    }

    /// <summary>Catches a strand onto the cylinder at the band nearest its height, unless it is caught already.</summary>
    public void BindFreeUnit(DivorIvoriFreeUnit freeUnit)
    {
        OnBindFreeUnit?.Invoke(freeUnit.Node);
        if (m_DivorIvoriMesh is null)
            return;

        var band = BandFor(freeUnit.Transform.position);
        var p = GetSegmentPosition(band);
        var up = Transform.Up;
        if (!freeUnit.SetTarget(p - up, p + up, m_Radius))
            return;

        m_BindedFreeUnits.Add(new BindedFreeUnit(freeUnit, band));
        if (freeUnit.GetComponent<BoxCollider>() is { } volume)
            volume.Enabled = false;
    }

    /// <summary>Sets the shell's colours and texture range on its own material.</summary>
    public void SetupMaterial(Vector4 uvRange, Color startColor, Color endColor, float colorCrossPower)
    {
        if (m_Material is null || m_DivorIvoriMesh is null)
            return;

        var range = m_DivorIvoriMesh.VerticesRange;
        m_Material.SetVector(Constants.UVRange, uvRange);
        m_Material.SetColor(Constants.StartColor, startColor);
        m_Material.SetColor(Constants.EndColor, endColor);
        m_Material.SetVector(Constants.Params0, new Vector4(range.x, range.y, colorCrossPower, 0));
    }

    /// <summary>
    /// Winds in the caught strands, a whole one in 360 ÷ <paramref name="angleSpeed"/> seconds, each whole strand adding
    /// <paramref name="segmentScale"/> bands' worth of fill; then shows the new fill unless the shell was already full.
    /// </summary>
    public void GameUpdate(float deltaTime, float angleSpeed, float segmentScale)
    {
        (_frameShare, _frameSegmentScale) = (angleSpeed / FullTurn * deltaTime, segmentScale);
        Loop(m_BindedFreeUnits, _windEach ??= WindIn, StrandExists);
        if (m_IsCompleted || m_DivorIvoriMesh is null || m_CurrentMesh is null)
            return;

        m_IsCompleted = m_DivorIvoriMesh.Percent > CompleteShare;
        m_DivorIvoriMesh.Apply(m_CurrentMesh, false);
    }

    /// <summary>
    /// Spreads fill from a band to its neighbours, alternately below and above and wrapping round, until it is used up; the
    /// rest goes to the next larger shell, or is dropped when there is none.
    /// </summary>
    public void AddSegment(int segmentIndex, float deltaLength)
    {
        for (var unit = this; unit is not null; unit = unit.m_Super.IfAlive())
        {
            deltaLength = unit.Spread(segmentIndex, deltaLength);
            if (deltaLength < LeastRest)
                return;
        }
    }

    /// <summary>The world point on the shell's axis at the middle height of a band.</summary>
    public Vector3 GetSegmentPosition(int segmentIndex) =>
        Transform.position + Transform.Up * ((m_DivorIvoriMesh?.GetHeight(segmentIndex) ?? 0) * Transform.WorldScale.y);

    public void Release()
    {
        m_DivorIvoriMesh?.Release();
        m_DivorIvoriMesh = null;
    }

    /// <summary>Calls the function on each item that passes the check and removes the others, in one pass.</summary>
    public static void Loop<T>(List<T> list, Action<T> function, Func<T, bool> checker)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (!checker(item))
                continue;

            function(item);
            list[kept++] = item;
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed()
    {
        // A strand being wound in has nothing left to wind onto and would hang caught where it is: it goes with the shell.
        foreach (var entry in m_BindedFreeUnits)
        {
            if (entry.FreeUnit.IsAlive())
                entry.FreeUnit.Node.Destroy();
        }

        m_BindedFreeUnits.Clear();
        Release();
        m_CurrentMesh?.Destroy();
        m_CurrentMesh = null;
        base.OnDestroyed();
    }

    // With two bands the clamps cross over: a strand at band 0 feeds band 1 and one at band 1 feeds band 0.
    private int BandFor(Vector3 worldPosition)
    {
        var bands = m_DivorIvoriMesh!.SegmentsCount;
        if (bands < 2)
            return 0;

        var band = m_DivorIvoriMesh.GetSegmentIndex(Transform.InverseTransformPoint(worldPosition).y);
        if (band < 1)
            return 1;

        return band > bands - 2 ? bands - 2 : band;
    }

    private void WindIn(BindedFreeUnit entry)
    {
        var strand = entry.FreeUnit;
        var p = GetSegmentPosition(entry.SegmentIndex);
        var got = strand.Reduce(strand.InitLength * _frameShare, p, p);
        AddSegment(entry.SegmentIndex, _frameSegmentScale * got / strand.InitLength);
    }

    // Visits the bands at offsets 0, −1, +1, −2, +2, … from the given one; returns the fill that no band took.
    private float Spread(int segmentIndex, float rest)
    {
        var bands = m_DivorIvoriMesh?.SegmentsCount ?? 0;
        for (var i = 0; i < bands; i++)
        {
            var offset = i % 2 == 0 ? i / 2 : -(i + 1) / 2;
            var band = ((segmentIndex + offset) % bands + bands) % bands;
            rest = m_DivorIvoriMesh!.AddSegment(band, rest);
            if (rest < LeastRest)
                return 0;
        }

        return rest;
    }

    /// <summary>A caught strand and the band it feeds.</summary>
    public readonly record struct BindedFreeUnit(DivorIvoriFreeUnit FreeUnit, int SegmentIndex);

    public static class Constants
    {
        public static readonly PropertyId UVRange = "_CFS_UVRange";
        public static readonly PropertyId StartColor = "_CFS_StartColor";
        public static readonly PropertyId EndColor = "_CFS_EndColor";
        public static readonly PropertyId Params0 = "_CFS_Params0";
    }
}

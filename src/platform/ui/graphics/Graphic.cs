namespace Lumwick.Platform.UI;

/// <summary>Something that a canvas draws and that pointers can hit. By itself it fills its rectangle with its colour.</summary>
public abstract class Graphic : UIBehaviour
{
    protected static readonly Rect WholeTexture = new(0, 0, 1, 1);

    private bool _meshDirty = true;
    private Rect _builtFor;

    [Authored]
    public Color Color
    {
        get;
        set
        {
            _meshDirty |= !field.Equals(value);
            field = value;
        }
    } = Color.White;

    /// <summary>Multiplies the finished mesh, without rebuilding it; controls show their state with it.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Null for the standard one. The graphic's texture arrives in the shader as <c>_MainTex</c>.</summary>
    [Authored]
    public Material? Material { get; set; }

    [Authored]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether masks above clip the graphic.</summary>
    [Authored]
    public bool Maskable { get; set; } = true;

    /// <summary>Null for plain white.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The outermost canvas above the graphic.</summary>
    public Canvas? Canvas => Node.GetComponentAbove<Canvas>(includeInactive: true)?.Root;

    internal UIMesh Mesh { get; } = new();

    /// <summary>Counts the builds of <see cref="Mesh"/>.</summary>
    internal int MeshVersion { get; private set; }

    /// <summary>Has the mesh built again before the next drawing.</summary>
    public void MarkMeshDirty() => _meshDirty = true;

    /// <summary>Whether a pointer at that point hits the rectangle and no filter on or above the node objects.</summary>
    public virtual bool IsHit(Vector2 screenPoint, Camera? camera)
    {
        if (!RectTransform.ContainsScreenPoint(screenPoint, camera))
            return false;

        for (var node = Node; node is not null; node = node.Parent)
        {
            using var filters = ActiveComponents<IHitFilter>.Of(node);
            foreach (var filter in filters)
            {
                if ((Maskable || filter is not Mask) && !filter.AcceptsHit(screenPoint, camera))
                    return false;
            }
        }

        return true;
    }

    /// <summary>Builds the mesh if it is out of date. <paramref name="pixelsPerUnit"/> is the scale of the canvas.</summary>
    internal virtual void RefreshMesh(float pixelsPerUnit)
    {
        if (!_meshDirty && _builtFor == RectTransform.Rect)
            return;

        (_meshDirty, _builtFor) = (false, RectTransform.Rect);
        MeshVersion++;
        Mesh.Clear();
        Guarded.Call(this, static self => self.BuildMesh());
    }

    /// <summary>Adds the graphic's triangles to an empty mesh.</summary>
    protected virtual void PopulateMesh(UIMesh mesh) => mesh.AddQuad(RectTransform.Rect, Color, WholeTexture);

    protected override void OnEnabled() => OnSettingChanged();

    protected override void OnDisabled() => Layouts.MarkDirty(Transform);

    protected override void OnSettingChanged()
    {
        MarkMeshDirty();
        Layouts.MarkDirty(Transform);
    }

    private void BuildMesh()
    {
        PopulateMesh(Mesh);
        using var modifiers = ActiveComponents<IMeshModifier>.Of(Node);
        foreach (var modifier in modifiers)
            modifier.ModifyMesh(Mesh);
    }
}

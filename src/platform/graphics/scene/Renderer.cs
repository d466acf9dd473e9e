namespace Lumwick.Platform;

/// <summary>
/// Something that cameras draw. It has one or more parts, by default one for each material slot. A subclass that overrides the
/// enabled or disabled callback must call the base.
/// </summary>
public abstract class Renderer : SceneBehaviour
{
    /// <summary>Stands for the property block that serves every slot without one of its own.</summary>
    public const int AllSlots = -1;

    private const string InstanceSuffix = " (Instance)";

    private static readonly PropertyId LightMapProperty = "_LightMap";
    private static readonly PropertyId LightMapScaleOffsetProperty = "_LightMap_ST";

    [Authored] private Material?[] _materials = [null];

    private List<Material>? _instances;
    private Dictionary<int, PropertyBlock>? _blocks;
    private PropertyBlock? _withLightMap;
    private bool _seen;
    private bool _heardBeforeRendering;
    private int _listenersRevision = -1;
    private Matrix4x4? _previousLocalToWorld;

    [Authored]
    public int SortingLayer { get; set; }

    /// <summary>Within a sorting layer, higher orders draw later.</summary>
    [Authored]
    public int SortingOrder { get; set; }

    /// <summary>Bits by which a pipeline's renderer lists can choose.</summary>
    [Authored]
    public uint RenderingLayerMask { get; set; } = 1;

    /// <summary>Which of the scene's light maps the renderer's second texture coordinates read; -1 for none.</summary>
    [Authored]
    public int LightMapIndex { get; set; } = -1;

    /// <summary>
    /// Scale in x and y, then offset, of the renderer's place in its light map; shaders get it as "_LightMap_ST" beside the
    /// map as "_LightMap".
    /// </summary>
    [Authored]
    public Vector4 LightMapScaleOffset { get; set; } = new(1, 1, 0, 0);

    /// <summary>Where the node was in the world when the last frame was drawn; where it is now until then.</summary>
    public Matrix4x4 PreviousLocalToWorld => _previousLocalToWorld ?? Transform.LocalToWorld;

    /// <summary>Whether any camera saw the renderer in the last frame.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    public int MaterialCount => _materials.Length;

    /// <summary>The first slot's material; changing its values changes everything that uses it.</summary>
    public Material SharedMaterial
    {
        get => GetSharedMaterial(0);
        set => _materials = [value, .. _materials.Skip(1)];
    }

    /// <summary>A new array each time.</summary>
    public Material[] SharedMaterials
    {
        get => [.. Enumerable.Range(0, MaterialCount).Select(GetSharedMaterial)];
        set => _materials = [.. value];
    }

    /// <summary>The first slot's material, cloned for this renderer alone when it is first read.</summary>
    public Material Material
    {
        get => GetMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>A new array each time, of materials cloned for this renderer alone.</summary>
    public Material[] Materials
    {
        get => [.. Enumerable.Range(0, MaterialCount).Select(GetMaterial)];
        set => SharedMaterials = value;
    }

    internal static Roster<Renderer> Active { get; } = new();

    protected internal virtual int PartCount => _materials.Length;

    /// <summary>What an empty slot draws with.</summary>
    protected virtual Material DefaultMaterial => Material.DefaultLit;

    public Material GetSharedMaterial(int slot) =>
        (_materials.Length == 0 ? null : _materials[slot].IfAlive()) ?? DefaultMaterial;

    /// <summary>The slot's material as a clone for this renderer. It holds no device memory and needs no destroying.</summary>
    public Material GetMaterial(int slot)
    {
        var material = GetSharedMaterial(slot);
        _instances ??= [];
        if (!_instances.Contains(material))
        {
            _materials = _materials.Length == 0 ? [null] : _materials;
            _instances.Add(_materials[slot] = material = new Material(material) { Name = material.Name + InstanceSuffix });
        }

        return material;
    }

    /// <summary>Copies a slot's own values into the block; it comes back empty when there are none.</summary>
    public void GetPropertyBlock(PropertyBlock block, int slot = AllSlots) => block.CopyFrom(_blocks?.GetValueOrDefault(slot));

    /// <summary>Copies values that win over the material's for this renderer; null takes them away.</summary>
    public void SetPropertyBlock(PropertyBlock? block, int slot = AllSlots)
    {
        _blocks ??= [];
        if (!_blocks.TryGetValue(slot, out var own))
        {
            _blocks[slot] = own = new PropertyBlock();
        }

        own.CopyFrom(block);
    }

    /// <summary>Tells the renderers that no camera has seen since the last call.</summary>
    internal static void UpdateVisibility()
    {
        using var lease = ListPool<Renderer>.Rent(out var hidden);
        foreach (var renderer in Active.Items)
        {
            if (renderer.IsVisible && !renderer._seen)
            {
                hidden.Add(renderer);
            }

            renderer._seen = false;
            renderer._previousLocalToWorld = renderer.Transform.LocalToWorld;
        }

        hidden.ForEach(static renderer => renderer.SetVisible(false));
    }

    internal void MarkSeen(Camera camera)
    {
        if (IsActiveAndEnabled)
        {
            _seen = true;
            SetVisible(true);

            // Looking through the node's components for a listener is most of the cost of a renderer seen, and what a node
            // holds changes only with the scene's revision.
            if (_listenersRevision != SceneNode.ContentsRevision)
            {
                (_heardBeforeRendering, _listenersRevision) =
                    (Node.GetComponent<IWillRenderListener>() is not null, SceneNode.ContentsRevision);
            }

            if (_heardBeforeRendering)
            {
                Notices.Send<IWillRenderListener, Camera>(
                    Node, camera, static (listener, camera) => listener.OnWillRender(camera));
            }
        }
    }

    /// <summary>Lets a renderer that belongs to one camera, or that has nothing to show, stay out of view.</summary>
    protected internal virtual bool IsDrawnBy(Camera camera) => true;

    protected internal virtual Material MaterialOf(int part) => GetSharedMaterial(part);

    protected internal virtual PropertyBlock? PropertiesOf(int part)
    {
        var block = _blocks?.GetValueOrDefault(part) is { IsEmpty: false } own ? own
            : _blocks?.GetValueOrDefault(AllSlots) is { IsEmpty: false } common ? common
            : null;
        if (RenderSettings.LightMapAt(LightMapIndex) is not { } lightMap)
        {
            return block;
        }

        // The renderer's own values stay; the light map's join them.
        _withLightMap ??= new PropertyBlock();
        _withLightMap.CopyFrom(block);
        _withLightMap.SetTexture(LightMapProperty, lightMap.Color);
        _withLightMap.SetVector(LightMapScaleOffsetProperty, LightMapScaleOffset);
        return _withLightMap;
    }

    protected internal abstract void Draw(in DrawCall call);

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled()
    {
        Active.Remove(this);
        _seen = false;
        SetVisible(false);
    }

    private void SetVisible(bool visible)
    {
        if (IsVisible == visible)
        {
            return;
        }

        IsVisible = visible;
        Notices.Send<IVisibilityListener, bool>(
            Node,
            visible,
            visible ? static (listener, _) => listener.OnBecameVisible() : static (listener, _) => listener.OnBecameInvisible());
    }
}

using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source that stands for a shader property in one material slot of one renderer.</summary>
/// <remarks>
/// Under the default pipeline it writes into the slot's property block. Under any other it writes into the renderer's own copy
/// of the material, or into the shared one if <see cref="useSharedMaterial"/> is set.
/// </remarks>
public abstract class RenderMaterialRefType<T> : MaterialRefType<T>
{
    public Renderer? renderer;
    public int materialIndex;
    public bool useSharedMaterial;

    private IShaderValues? _values;
    private bool _isValid;

    private protected RenderMaterialRefType(MaterialProperty<T> property)
        : base(property)
    {
    }

    public override bool IsValid => _isValid;

    protected virtual bool IsUsePropertyBlock => !Graphics.PipelineAsset.IsAlive();

    private protected override IShaderValues Values =>
        _values ?? throw new VariableInvalidException($"The source of \"{propertyName}\" is bound to no material.");

    private Renderer Target => renderer.IfAlive() ?? throw new VariableInvalidException("Renderer变量不能为空！");

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        var (target, name) = (Target, PropertyName);
        _values = null;
        var materials = useSharedMaterial || IsUsePropertyBlock ? target.SharedMaterials : target.Materials;
        materialIndex = Math.Max(materialIndex, 0);
        if (materialIndex >= materials.Length)
            throw new VariableInvalidException("Renderer的材质数量小于materialIndex！");

        _values = IsUsePropertyBlock ? new PropertyBlock() : materials[materialIndex];
        if (_values is PropertyBlock block)
            Property.Seed(block, materials[materialIndex], name);

        _isValid = true;
    }

    public override bool SetValue(T? val)
    {
        // Others write into the same block: compare with what they left, and keep it when applying this write.
        InitGetValue();
        return base.SetValue(val);
    }

    /// <summary>Reloads the slot's property block. A read alone does not see what others have written into it.</summary>
    public void InitGetValue()
    {
        if (_values is not PropertyBlock block)
            return;

        Target.GetPropertyBlock(block, materialIndex);
        Property.Seed(block, Target.GetSharedMaterial(materialIndex), PropertyName);
    }

    protected override void OnSetValue(T? val)
    {
        base.OnSetValue(val);
        if (_values is PropertyBlock block)
            Target.SetPropertyBlock(block, materialIndex);
    }
}

/// <summary>An integer property of one renderer.</summary>
public sealed class RenderMaterialIntRefType() : RenderMaterialRefType<int>(MaterialProperty.Int);

/// <summary>A float property of one renderer.</summary>
public sealed class RenderMaterialFloatRefType() : RenderMaterialRefType<float>(MaterialProperty.Float);

/// <summary>A colour property of one renderer.</summary>
public sealed class RenderMaterialColorRefType() : RenderMaterialRefType<Color>(MaterialProperty.Color);

/// <summary>A vector property of one renderer.</summary>
public sealed class RenderMaterialVector4RefType() : RenderMaterialRefType<Vector4>(MaterialProperty.Vector);

/// <summary>A texture property of one renderer.</summary>
public sealed class RenderMaterialTextureRefType() : RenderMaterialRefType<EngineObject>(MaterialProperty.Texture);

/// <summary>The offset of a texture on one renderer.</summary>
public sealed class RenderMaterialTextureOffsetRefType() : RenderMaterialRefType<Vector2>(MaterialProperty.TextureOffset);

/// <summary>The tiling of a texture on one renderer.</summary>
public sealed class RenderMaterialTextureScaleRefType() : RenderMaterialRefType<Vector2>(MaterialProperty.TextureScale);

/// <summary>A shader keyword of one renderer.</summary>
public sealed class RenderMaterialKeywordRefType() : RenderMaterialRefType<bool>(MaterialProperty.Keyword)
{
    protected override bool IsUsePropertyBlock => false;
}

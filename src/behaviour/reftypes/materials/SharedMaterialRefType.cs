using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source that stands for a property of a material, and so changes everything drawn with that material.</summary>
public abstract class SharedMaterialRefType<T> : MaterialRefType<T>
{
    public Material? material;

    private protected SharedMaterialRefType(MaterialProperty<T> property)
        : base(property)
    {
    }

    public override bool IsValid => material.IsAlive();

    private protected override IShaderValues Values => RequireMaterial();

    public override void Initialize(InitializeContext ctx, bool onlyEssentials) => RequireMaterial();

    private Material RequireMaterial() => material.IfAlive() ?? throw new VariableInvalidException("材质为空");
}

/// <summary>An integer property of a material.</summary>
public sealed class SharedMaterialIntRefType() : SharedMaterialRefType<int>(MaterialProperty.Int);

/// <summary>A float property of a material.</summary>
public sealed class SharedMaterialFloatRefType() : SharedMaterialRefType<float>(MaterialProperty.Float);

/// <summary>A colour property of a material.</summary>
public sealed class SharedMaterialColorRefType() : SharedMaterialRefType<Color>(MaterialProperty.Color);

/// <summary>A vector property of a material.</summary>
public sealed class SharedMaterialVector4RefType() : SharedMaterialRefType<Vector4>(MaterialProperty.Vector);

/// <summary>A texture property of a material.</summary>
public sealed class SharedMaterialTextureRefType() : SharedMaterialRefType<EngineObject>(MaterialProperty.Texture);

/// <summary>The offset of a texture in a material.</summary>
public sealed class SharedMaterialTextureOffsetRefType() : SharedMaterialRefType<Vector2>(MaterialProperty.TextureOffset);

/// <summary>The tiling of a texture in a material.</summary>
public sealed class SharedMaterialTextureScaleRefType() : SharedMaterialRefType<Vector2>(MaterialProperty.TextureScale);

/// <summary>A shader keyword of a material.</summary>
public sealed class SharedMaterialKeywordRefType() : SharedMaterialRefType<bool>(MaterialProperty.Keyword);

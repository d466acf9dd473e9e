using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>How one kind of shader property is read from and written to a material or a property block.</summary>
internal sealed record MaterialProperty<T>(Func<IShaderValues, string, T?> Get, Action<IShaderValues, string, T?> Set)
{
    /// <summary>Whether the value is one half of the vector that holds a texture's scale and offset.</summary>
    public bool IsTiling { get; init; }

    /// <summary>Gives a block that lacks the property the material's value, which is what the renderer shows meanwhile.</summary>
    public void Seed(PropertyBlock block, Material material, string name)
    {
        if (block.HasProperty(IsTiling ? PropertyId.Of(name).Tiling : name))
            return;

        if (IsTiling)
        {
            block.SetTextureScale(name, material.GetTextureScale(name));
            block.SetTextureOffset(name, material.GetTextureOffset(name));
        }
        else
        {
            Set(block, name, Get(material, name));
        }
    }
}

/// <summary>The kinds of shader property that both families of material sources serve.</summary>
internal static class MaterialProperty
{
    public static readonly MaterialProperty<int> Int =
        new((values, name) => values.GetInt(name), (values, name, value) => values.SetInt(name, value));

    public static readonly MaterialProperty<float> Float =
        new((values, name) => values.GetFloat(name), (values, name, value) => values.SetFloat(name, value));

    public static readonly MaterialProperty<Color> Color =
        new((values, name) => values.GetColor(name), (values, name, value) => values.SetColor(name, value));

    public static readonly MaterialProperty<Vector4> Vector =
        new((values, name) => values.GetVector(name), (values, name, value) => values.SetVector(name, value));

    /// <summary>Only a material has keywords; a block has none.</summary>
    public static readonly MaterialProperty<bool> Keyword = new(
        (values, name) => ((Material)values).IsKeywordEnabled(name),
        (values, name, value) => ((Material)values).SetKeyword(name, value));

    public static readonly MaterialProperty<EngineObject> Texture = new((values, name) => values.GetTexture(name), SetTexture);

    public static readonly MaterialProperty<Vector2> TextureOffset =
        new((values, name) => values.GetTextureOffset(name), (values, name, value) => values.SetTextureOffset(name, value))
        {
            IsTiling = true,
        };

    public static readonly MaterialProperty<Vector2> TextureScale =
        new((values, name) => values.GetTextureScale(name), (values, name, value) => values.SetTextureScale(name, value))
        {
            IsTiling = true,
        };

    private static void SetTexture(IShaderValues values, string name, EngineObject? value)
    {
        if (value.IsAlive() && value is not Lumwick.Platform.Texture)
            throw new InvalidOperationException($"不支持的类型:{value.GetType().FullName}");

        if (value is Texture { IsDestroyed: false } texture)
            values.SetTexture(name, texture);
        else if (values is PropertyBlock block)
            block.HideTexture(name);
        else
            values.SetTexture(name, null);
    }
}

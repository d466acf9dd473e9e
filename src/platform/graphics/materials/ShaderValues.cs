using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>Something that holds shader values: a material or a property block.</summary>
public interface IShaderValues
{
    internal PropertyBlock Own { get; }

    internal PropertyBlock? Defaults { get; }
}

/// <summary>
/// Reads and writes shader values by name or id. Values are copied in, and a missing one reads as zero or null.
/// </summary>
public static class ShaderValues
{
    internal static Vector4 NoTiling => new(1, 1, 0, 0);

    public static bool HasProperty(this IShaderValues values, PropertyId property) => values.Lookup(property) is not null;

    public static int GetInt(this IShaderValues values, PropertyId property) => values.Lookup(property)?.Integer ?? 0;

    public static float GetFloat(this IShaderValues values, PropertyId property) => values.GetVector(property).x;

    public static Color GetColor(this IShaderValues values, PropertyId property) => values.GetVector(property);

    public static Vector4 GetVector(this IShaderValues values, PropertyId property) => values.Lookup(property)?.Vector ?? default;

    public static Matrix4x4 GetMatrix(this IShaderValues values, PropertyId property) =>
        values.Lookup(property)?.Read<Matrix4x4>() ?? default;

    /// <summary>The numbers of a property as an array of floats, vectors or matrices, valid until it is next set.</summary>
    public static ReadOnlySpan<T> GetArray<T>(this IShaderValues values, PropertyId property)
        where T : unmanaged => values.Lookup(property) is { } value ? MemoryMarshal.Cast<float, T>(value.Floats) : [];

    /// <summary>The texture that was set; the stand-in that a shader declares does not count.</summary>
    public static Texture? GetTexture(this IShaderValues values, PropertyId property) => values.Own.Find(property)?.Texture;

    public static Vector2 GetTextureScale(this IShaderValues values, PropertyId texture) => values.TilingOf(texture);

    public static Vector2 GetTextureOffset(this IShaderValues values, PropertyId texture)
    {
        var tiling = values.TilingOf(texture);
        return new Vector2(tiling.z, tiling.w);
    }

    public static void SetInt(this IShaderValues values, PropertyId property, int value) =>
        values.Own.Edit(property).Set([value], value);

    public static void SetFloat(this IShaderValues values, PropertyId property, float value) =>
        values.SetArray(property, [value]);

    public static void SetColor(this IShaderValues values, PropertyId property, Color value) =>
        values.SetArray(property, [value]);

    public static void SetVector(this IShaderValues values, PropertyId property, Vector4 value) =>
        values.SetArray(property, [value]);

    public static void SetMatrix(this IShaderValues values, PropertyId property, in Matrix4x4 value) =>
        values.SetArray(property, [value]);

    /// <summary>Sets an array of floats, or of values made of floats: vectors, colours, matrices.</summary>
    public static void SetArray<T>(this IShaderValues values, PropertyId property, ReadOnlySpan<T> array)
        where T : unmanaged => values.Own.Edit(property).Set(MemoryMarshal.Cast<T, float>(array));

    /// <summary>Null takes the texture away again.</summary>
    public static void SetTexture(this IShaderValues values, PropertyId property, Texture? texture)
    {
        if (texture is null)
        {
            values.Own.Remove(property);
        }
        else
        {
            values.Own.Edit(property).Set([], texture: texture);
        }
    }

    /// <summary>Makes a block say "no texture", where taking its texture away would let the material's show.</summary>
    public static void HideTexture(this PropertyBlock block, PropertyId property) => block.Edit(property).Set([]);

    /// <summary>Feeds the uniform block of that name.</summary>
    /// <exception cref="ArgumentException">A constant buffer is larger than a uniform block may be.</exception>
    public static void SetBuffer(this IShaderValues values, PropertyId property, GraphicsBuffer? buffer)
    {
        GraphicsBuffer.CheckFitsBlock(property, buffer);
        values.Own.Edit(property).Set([], buffer: buffer);
    }

    public static void SetTextureScale(this IShaderValues values, PropertyId texture, Vector2 scale) =>
        values.SetVector(texture.Tiling, values.TilingOf(texture) with { x = scale.x, y = scale.y });

    public static void SetTextureOffset(this IShaderValues values, PropertyId texture, Vector2 offset) =>
        values.SetVector(texture.Tiling, values.TilingOf(texture) with { z = offset.x, w = offset.y });

    internal static PropertyValue? Lookup(this IShaderValues values, PropertyId property) =>
        values.Own.Find(property) ?? values.Defaults?.Find(property);

    private static Vector4 TilingOf(this IShaderValues values, PropertyId texture) =>
        values.Lookup(texture.Tiling)?.Vector ?? NoTiling;
}

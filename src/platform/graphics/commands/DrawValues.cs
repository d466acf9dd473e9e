namespace Lumwick.Platform;

/// <summary>Where a program's inputs find their values.</summary>
internal interface IPropertySource
{
    PropertyValue? Find(PropertyId property);
}

/// <summary>Everything that one draw can read a shader value from, nearest first.</summary>
internal sealed class DrawValues : IPropertySource
{
    private static readonly PropertyId ObjectToWorld = "engine_ObjectToWorld";
    private static readonly PropertyId WorldToObject = "engine_WorldToObject";

    private readonly PropertyBlock _own = new();
    private Matrix4x4 _matrix;
    private Material? _material;
    private PropertyBlock? _block;

    public void Set(in Matrix4x4 matrix, Material? material, PropertyBlock? block, Texture? mainTexture)
    {
        (_matrix, _material, _block) = (matrix, material, block);
        _own.SetMatrix(ObjectToWorld, matrix);
        _own.SetTexture(PropertyId.MainTexture, mainTexture);
    }

    /// <summary>Whether the value is one that a draw sets itself: its matrices and its main texture.</summary>
    public static bool IsSetByDraw(PropertyId property) =>
        property == ObjectToWorld || property == WorldToObject || property == PropertyId.MainTexture;

    public PropertyValue? Find(PropertyId property)
    {
        if (property == WorldToObject)
        {
            _own.SetMatrix(WorldToObject, _matrix.Inverse);
        }

        return _own.Find(property) ?? Find(property, _block, _material);
    }

    /// <summary>A value the draw does not set itself: its properties', else its material's, else the global one.</summary>
    public static PropertyValue? Find(PropertyId property, PropertyBlock? block, Material? material) =>
        block?.Find(property) ?? material?.Lookup(property) ?? Shader.Globals.Find(property);
}

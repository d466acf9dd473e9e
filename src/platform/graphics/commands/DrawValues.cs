using System.Runtime.InteropServices;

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

    // What the draw sets itself, each in a value of its own rather than in a block, since every input of a draw asks here
    // first. The matrices are written when they are first asked for.
    private readonly PropertyValue _objectToWorld = new();
    private readonly PropertyValue _worldToObject = new();
    private readonly PropertyValue _mainTexture = new();
    private bool _objectToWorldWritten;
    private Matrix4x4 _matrix;
    private Material? _material;
    private PropertyBlock? _block;

    public void Set(in Matrix4x4 matrix, Material? material, PropertyBlock? block, Texture? mainTexture)
    {
        (_matrix, _material, _block, _objectToWorldWritten) = (matrix, material, block, false);
        _mainTexture.Set([], texture: mainTexture);
    }

    /// <summary>Whether the value is one that a draw sets itself: its matrices and its main texture.</summary>
    public static bool IsSetByDraw(PropertyId property) =>
        property == ObjectToWorld || property == WorldToObject || property == PropertyId.MainTexture;

    public PropertyValue? Find(PropertyId property)
    {
        if (property == ObjectToWorld)
        {
            if (!_objectToWorldWritten)
            {
                _objectToWorld.Set(Floats(_matrix));
                _objectToWorldWritten = true;
            }

            return _objectToWorld;
        }

        if (property == WorldToObject)
        {
            _worldToObject.Set(Floats(_matrix.Inverse));
            return _worldToObject;
        }

        // Without a main texture of its own, the draw takes the one its properties or material give.
        if (property == PropertyId.MainTexture && _mainTexture.Texture is not null)
        {
            return _mainTexture;
        }

        return Find(property, _block, _material);
    }

    /// <summary>A value the draw does not set itself: its properties', else its material's, else the global one.</summary>
    public static PropertyValue? Find(PropertyId property, PropertyBlock? block, Material? material) =>
        block?.Find(property) ?? material?.Lookup(property) ?? Shader.Globals.Find(property);

    private static ReadOnlySpan<float> Floats(in Matrix4x4 matrix) =>
        MemoryMarshal.Cast<Matrix4x4, float>(new ReadOnlySpan<Matrix4x4>(in matrix));
}

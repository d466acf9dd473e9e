using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Adds a z of 0.</summary>
public sealed class Vec2Vec3Converter() : TypeConverterBase<Vector2, Vector3>(291325853, ConversionMode.Implicit)
{
    public override Vector3 Convert(Vector2 from) => new(from.x, from.y, 0f);
}

/// <summary>Adds a z and a w of 0.</summary>
public sealed class Vec2Vec4Converter() : TypeConverterBase<Vector2, Vector4>(-1419131190, ConversionMode.Implicit)
{
    public override Vector4 Convert(Vector2 from) => new(from.x, from.y, 0f, 0f);
}

/// <summary>Drops z.</summary>
public sealed class Vec3Vec2Converter() : TypeConverterBase<Vector3, Vector2>(-78261502, ConversionMode.Implicit)
{
    public override Vector2 Convert(Vector3 from) => new(from.x, from.y);
}

/// <summary>Adds a w of 0.</summary>
public sealed class Vec3Vec4Converter() : TypeConverterBase<Vector3, Vector4>(302879663, ConversionMode.Implicit)
{
    public override Vector4 Convert(Vector3 from) => new(from.x, from.y, from.z, 0f);
}

/// <summary>Drops z and w.</summary>
public sealed class Vec4Vec2Converter() : TypeConverterBase<Vector4, Vector2>(-1026632758, ConversionMode.Implicit)
{
    public override Vector2 Convert(Vector4 from) => new(from.x, from.y);
}

/// <summary>Drops w.</summary>
public sealed class Vec4Vec3Converter() : TypeConverterBase<Vector4, Vector3>(-1238952096, ConversionMode.Implicit)
{
    public override Vector3 Convert(Vector4 from) => new(from.x, from.y, from.z);
}

/// <summary>Takes the components as channels, unclamped.</summary>
public sealed class Vec4ColorConverter() : TypeConverterBase<Vector4, Color>(1050622481, ConversionMode.Implicit)
{
    public override Color Convert(Vector4 from) => new(from.x, from.y, from.z, from.w);
}

/// <summary>Takes the channels as components.</summary>
public sealed class ColorVec4Converter() : TypeConverterBase<Color, Vector4>(-797770847, ConversionMode.Implicit)
{
    public override Vector4 Convert(Color from) => new(from.r, from.g, from.b, from.a);
}

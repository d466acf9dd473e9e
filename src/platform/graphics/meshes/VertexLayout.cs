namespace Lumwick.Platform;

/// <summary>What an attribute means. Its number is its location in a vertex shader.</summary>
public enum VertexSemantic
{
    Position,
    Normal,
    Tangent,
    Color,
    Uv0,
    Uv1,
    Uv2,
    Uv3,
    Uv4,
    Uv5,
    Uv6,
    Uv7,
}

/// <summary>How each number of a vertex attribute is stored.</summary>
public enum VertexFormat
{
    Float32,

    /// <summary>A byte that shaders read as 0 to 1.</summary>
    UNorm8,
}

/// <summary>One member of a vertex: from one to four numbers.</summary>
public readonly record struct VertexAttribute(VertexSemantic Semantic, int Dimension, VertexFormat Format = VertexFormat.Float32)
{
    public int Size => Dimension * (Format == VertexFormat.Float32 ? sizeof(float) : sizeof(byte));
}

/// <summary>The members of a vertex structure, in order and without gaps.</summary>
public sealed class VertexLayout
{
    [Authored] private readonly VertexAttribute[] _attributes;

    public VertexLayout(params ReadOnlySpan<VertexAttribute> attributes)
    {
        _attributes = attributes.ToArray();
        if (attributes.IsEmpty || _attributes.Any(attribute => attribute.Dimension is < 1 or > 4)
            || _attributes.DistinctBy(attribute => attribute.Semantic).Count() < attributes.Length)
        {
            throw new ArgumentException("A layout needs distinct attributes of one to four numbers each.", nameof(attributes));
        }

        Stride = _attributes.Sum(attribute => attribute.Size);
    }

    /// <summary>
    /// A position and a normal of three floats, a tangent of four bytes read as 0 to 1, and one pair of texture coordinates:
    /// 36 bytes a vertex.
    /// </summary>
    public static VertexLayout Standard { get; } = new(
        new VertexAttribute(VertexSemantic.Position, 3),
        new VertexAttribute(VertexSemantic.Normal, 3),
        new VertexAttribute(VertexSemantic.Tangent, 4, VertexFormat.UNorm8),
        new VertexAttribute(VertexSemantic.Uv0, 2));

    public ReadOnlySpan<VertexAttribute> Attributes => _attributes;

    /// <summary>The size of one vertex in bytes.</summary>
    [Authored]
    public int Stride { get; }

    public bool TryFind(VertexSemantic semantic, out VertexAttribute attribute, out int offset)
    {
        offset = 0;
        foreach (var candidate in _attributes)
        {
            if (candidate.Semantic == semantic)
            {
                attribute = candidate;
                return true;
            }

            offset += candidate.Size;
        }

        attribute = default;
        return false;
    }
}

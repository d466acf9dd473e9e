namespace Lumwick.Platform;

/// <summary>The vertex of sprites, particles and other flat, tinted pictures.</summary>
public record struct ColoredVertex(Vector3 Position, Color32 Color, Vector2 Uv)
{
    public static VertexLayout Layout { get; } = new(
        new VertexAttribute(VertexSemantic.Position, 3),
        new VertexAttribute(VertexSemantic.Color, 4, VertexFormat.UNorm8),
        new VertexAttribute(VertexSemantic.Uv0, 2));
}

using System.Diagnostics;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The colour in which authoring tools show a class of source.</summary>
[AttributeUsage(AttributeTargets.Class)]
[Conditional(EditorOnly.Symbol)]
public sealed class RefTypeColorAttribute(float r, float g, float b) : Attribute
{
    private const float FullChannel = byte.MaxValue;

    public RefTypeColorAttribute(byte r, byte g, byte b)
        : this(r / FullChannel, g / FullChannel, b / FullChannel)
    {
    }

    public Color Color { get; } = new(r, g, b, 1f);
}

namespace Lumwick.Orvu.Kits;

/// <summary>Marks an interface that tools export.</summary>
public sealed class UIExporter : Component;

/// <summary>Marks a node whose levels of detail tools make.</summary>
public sealed class LODCreator : Component;

/// <summary>Names the template that its node was made from.</summary>
public sealed class TemplateTracer : Component
{
    public string? GUID;
}

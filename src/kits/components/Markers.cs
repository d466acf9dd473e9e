namespace Lumwick.Orvu.Kits;

/// <summary>Marks an interface that tools export.</summary>
public sealed class UIExporter : Component;

/// <summary>Marks a node whose levels of detail tools make.</summary>
public sealed class LODCreator : Component;

/// <summary>Names the template that its node was made from.</summary>
public sealed class TemplateTracer : Component
{
#pragma warning disable IDE1006 // Authored data binds this name.
    public string? GUID;
#pragma warning restore IDE1006
}

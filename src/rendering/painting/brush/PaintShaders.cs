namespace Lumwick.Orvu.Kits;

/// <summary>
/// Finds the brush shaders that the painters draw with: a sub-app brings them, or the application's own resources.
/// </summary>
internal static class PaintShaders
{
    /// <summary>The shader of that name; a painter cannot work without it, so a missing one is an error that names it.</summary>
    public static Shader Require(string name) =>
        Shader.Find(name) ?? BuiltInResources.Load<Shader>(name)
        ?? throw new InvalidOperationException($"The brush shader \"{name}\" is not loaded: the sub-app that paints brings it.");
}

namespace Tarnel;

/// <summary>
/// The library's shared services: small ids for names, the shared event caster, pools of temporary arrays and lists, and the
/// upkeep of materials and engine objects.
/// </summary>
public static partial class Core
{
    private static readonly NameRegistry NameIDs = new();

    static Core() => Engine.Stopped += static () => Caster.Clear();

    /// <summary>The caster that the library's own messages go through.</summary>
    public static EventCaster Caster { get; } = new();

    /// <summary>The id of a name, 0, 1, 2, ... in the order of first request over the whole process; -1 for null.</summary>
    /// <remarks>Ids are cached in static fields, so the registry is never cleared.</remarks>
    public static int GetID(string? name) => NameIDs.GetID(name);

    /// <summary>The inner batch size of a parallel-for job over <paramref name="length"/> items; at least 1.</summary>
    public static int ComputeInnerloopBatchCount(int length) =>
        ComputeInnerloopBatchCount(length, ApplicationInfo.ProcessorCount);

    /// <summary>
    /// Keeps a material using the shader and carrying the hide flags; returns the reference, which may be null.
    /// </summary>
    /// <remarks>
    /// A material of another shader is destroyed, and its replacement is made by the first call at which the old one is no
    /// longer alive. Without a material, and with a shader that is missing or not supported, the reference stays null.
    /// </remarks>
    public static Material? Ensure(ref Material? material, Shader? shader, HideFlags hideFlags)
    {
        if (material.IsAlive() && material.Shader != shader)
            Destroy(material);

        if (!material.IsAlive() && shader.IsAlive() && shader.IsSupported)
            material = new Material(shader);

        if (material.IsAlive() && material.HideFlags != hideFlags)
            material.HideFlags = hideFlags;

        return material;
    }

    /// <summary>Hands a living object to the engine's deferred destroy; null and destroyed objects are ignored.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target.IsAlive())
            target.Destroy();
    }

    internal static int ComputeInnerloopBatchCount(int length, int processors)
    {
        processors = global::System.Math.Max(processors, 1);
        return global::System.Math.Max(length - processors, 0) / processors + 1;
    }

    /// <summary>The ids of the messages that the library itself sends on <see cref="Caster"/>.</summary>
    public static class Events
    {
        /// <summary>Sent with no data when a render pipeline is made and when it is disposed.</summary>
        public static readonly int RENDER_PIPELINE_CHANGE = GetID("ON_RENDER_PIPELINE_CHANGE");
    }
}

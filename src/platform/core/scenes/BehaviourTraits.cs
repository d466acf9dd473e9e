using System.Reflection;

namespace Lumwick.Platform;

/// <summary>Places a class of behaviours among the others: lower orders get each callback first. The default is 0.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ExecutionOrderAttribute(short order) : Attribute
{
    /// <summary>For what scripts count on in their own created callback, such as cameras and bodies.</summary>
    public const short First = short.MinValue;

    public short Order => order;
}

/// <summary>What the frame loop needs to know of a class of behaviours.</summary>
internal sealed class BehaviourTraits(Type type)
{
    private static readonly TypeCache<BehaviourTraits> Cache = new(type => new(type));

    public int Order { get; } = type.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;

    public bool HasFixedStep { get; } = Overrides(type, "OnFixedStep");

    public bool HasFrame { get; } = Overrides(type, "OnFrame");

    public bool HasLateFrame { get; } = Overrides(type, "OnLateFrame");

    public static BehaviourTraits Of(Type type) => Cache[type];

    private static bool Overrides(Type type, string callback) =>
        type.GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(SceneBehaviour);
}

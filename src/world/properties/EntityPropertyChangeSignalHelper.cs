/*
 * Turns a property change into a bus topic and back: BuildTopic writes the id, kind and name, and
 * the readers pick the last two out by position. Pieces left empty widen a subscription, as when
 * EntityProperties gives only the id to hear one entity's changes. DoConstraint ties the basic
 * kinds to their payload types.
 */
namespace Lumwick.Orvu.SimWorld;

/// <summary>The payload of a property's change.</summary>
public readonly record struct ValuePropertyChangeSignal<T>(T? currentValue);

/// <summary>
/// Writes and reads the topics "SimWorld/EntityEvent/Common/PropertyChanged/id/kind/name". An empty piece becomes a wildcard.
/// </summary>
public static class EntityPropertyChangeSignalHelper
{
    public const string EVENT_NAME = "PropertyChanged";

    /// <summary>
    /// Counted from zero at "SimWorld", so these must move with the layout that BuildTopic writes.
    /// A name such as "a/b" takes two segments, of which only "a" is read back.
    /// </summary>
    private const int KindSegment = 5;
    private const int NameSegment = 6;

    public static ZeroAllocTopicString BuildTopic(uint entId, ReadOnlySpan<char> argType, ReadOnlySpan<char> propName) =>
        BuildTopic(EntitySignalHelper.IdText(entId), argType, propName);

    public static ZeroAllocTopicString BuildTopic(
        ReadOnlySpan<char> entIdText, ReadOnlySpan<char> argType, ReadOnlySpan<char> propName)
    {
        var kind = EntitySignalHelper.OrAny(argType);
        var name = EntitySignalHelper.OrAny(propName);
        // The length covers both segments added below with their separators: "int" and "Hp" give 1
        // + 3 + 1 + 2 = 7.
        return EntitySignalHelper.Start(EntitySignalHelper.EVENT_TYPE_COMMON, EVENT_NAME, entIdText, 1 + kind.Length + 1
            + name.Length)
            .AddSegment(kind)
            .AddSegment(name)
            .Build();
    }

    /// <summary>The kind segment for values of a type.</summary>
    public static string GetTypeString(Type? argType) => argType switch
    {
        null => "void",
        _ when argType == typeof(string) => "string",
        _ when argType == typeof(int) => "int",
        _ when argType == typeof(float) => "float",
        _ when argType == typeof(bool) => "bool",
        _ => argType.Name,
    };

    public static ReadOnlySpan<char> GetArgTypeSpan(SignalTopicInfo topic) => topic.GetSegment(KindSegment);

    public static string GetArgType(SignalTopicInfo topic) => GetArgTypeSpan(topic).ToString();

    public static ReadOnlySpan<char> GetPropertyNameSpan(SignalTopicInfo topic) => topic.GetSegment(NameSegment);

    public static string GetPropertyName(SignalTopicInfo topic) => GetPropertyNameSpan(topic).ToString();

    /// <summary>Declares the payload types of the four standard kinds to the bus.</summary>
    public static void DoConstraint()
    {
        Constrain<string>();
        Constrain<int>();
        Constrain<float>();
        Constrain<bool>();
    }

    /// <summary>
    /// The empty id and name become wildcards, so one declaration covers its kind for every entity.
    /// ValueProperty takes its kind from GetTypeString too, which keeps both topics alike.
    /// </summary>
    private static void Constrain<T>() =>
        SignalBus.Constraint(BuildTopic("", GetTypeString(typeof(T)), ""), typeof(ValuePropertyChangeSignal<T>),
            exactMatch: true);
}

/*
 * Turns the short written forms of a handle into a source object for values of type T. ReadSource
 * picks the form by the keys present, AllowOnly rejects keys foreign to that form, and NamedClass
 * finds the concrete class to create. The source is then filled from the data, or null tells the
 * caller to read the handle's fields itself.
 */
using System.Text.Json;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The short forms in which a file may write a handle over an inline value or a blackboard variable.</summary>
internal static class HandleShorthand<T>
{
    private const string Value = "value";
    private const string ReadOnly = "readOnly";
    private const string Board = "blackboard";
    private const string Variable = "variable";
    private const string Member = "member";

    /// <returns>Null when the value spells out the handle's fields.</returns>
    public static IReferenceType? ReadSource(DataValue data)
    {
        // Tested first, so data with both "value" and "blackboard" fails in AllowOnly on the
        // second key.
        if (data[Value] is { } value)
        {
            AllowOnly(data, Value, ReadOnly);
            return Inline(value, data[ReadOnly]?.As<bool>() ?? false);
        }

        if (data[Board] is { } board)
        {
            AllowOnly(data, Board, Variable, Member);
            return OnBlackboard(data, board);
        }

        // One type key or one authored field name is enough to count as spelled out. Any other
        // object is itself the value, so {"x": 1, "y": 2} is read inline as long as neither key
        // names such a field.
        var spellsOutFields = data.Kind == JsonValueKind.Object && data.Members.Any(member =>
            member.Key == DataValue.TypeKey || AuthoredFields.Of(typeof(VariableReferenceBase)).Find(member.Key) is not null);
        return spellsOutFields ? null : Inline(data, readOnly: false);
    }

    private static BasicRefType<T> Inline(DataValue value, bool readOnly)
    {
        var source = NamedClass<BasicRefType<T>>.Create(value);
        source.ReadValue(value);
        source.IsReadOnly = readOnly;
        return source;
    }

    private static BlackboardRefType<T> OnBlackboard(DataValue data, DataValue board)
    {
        var source = NamedClass<BlackboardRefType<T>>.Create(data);
        source.refInfo = new BlackboardGUIRef
        {
            targetObject = board.As<IBlackboardContainer>() as EngineObject,
            targetVarRefPath = (data[Variable] ?? throw data.Error($"Name the blackboard's \"{Variable}\".")).Text,
        };
        source.propertyName = data[Member]?.Text;
        // Naming a member is what switches the property reference on; without "member" the source
        // refers to the variable itself.
        source.isEnablePropertyRef = source.propertyName is not null;
        return source;
    }

    private static void AllowOnly(DataValue data, params string[] keys)
    {
        foreach (var (key, member) in data.Members)
        {
            // The type key passes in each form, though the error message does not list it.
            if (key != DataValue.TypeKey && !keys.Contains(key))
                throw member.Error($"This form of a handle has no such key. It has: {string.Join(", ", keys)}.");
        }
    }

    /// <summary>The class that stands for a family of sources in this kind. Only named classes can be stored again.</summary>
    private static class NamedClass<TFamily>
    {
        /// <summary>
        /// Looked up once for each pair of T and TFamily, as each pair has its own static field.
        /// Null means that no exported sealed class derives from the family, which Create reports
        /// at the place in the data.
        /// </summary>
        private static readonly Type? Class =
            Array.Find(typeof(VRef).Assembly.GetExportedTypes(), type => type.IsSealed && type.IsSubclassOf(typeof(TFamily)));

        public static TFamily Create(DataValue place) => Class is null
            ? throw place.Error($"A handle of {typeof(T).Name} cannot be written in this form.")
            : (TFamily)Activator.CreateInstance(Class)!;
    }
}

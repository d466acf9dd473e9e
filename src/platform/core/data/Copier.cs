using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Lumwick.Platform;

/// <summary>
/// Deep-copies authored data. References into what is copied point at the copy; other engine objects are shared.
/// </summary>
internal sealed class Copier
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly TypeCache<StrongBox<bool>> Immutable = new(type => new(IsImmutable(type)));

    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<IAfterLoad> _loaded = [];

    /// <summary>Copies a subtree into no scene.</summary>
    public static SceneNode CopyTree(SceneNode original)
    {
        var copier = new Copier();
        var components = new List<Component>();
        var copy = copier.CopyStructure(original, components);
        foreach (var component in components)
            copier.CopyFields(component, copier._copies[component]);

        copier.Finish();
        return copy;
    }

    /// <summary>Copies an asset or a plain object.</summary>
    public static T CopyObject<T>(T original) where T : class
    {
        var copier = new Copier();
        var copy = copier.CopyRecord(original);
        copier.Finish();
        return (T)copy;
    }

    /// <summary>Runs the parameterless constructor, where there is one.</summary>
    public static object Construct(Type type) =>
        type.GetConstructor(AnyInstance, Type.EmptyTypes) is { } constructor
            ? constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null)
            : RuntimeHelpers.GetUninitializedObject(type);

    /// <summary>An empty map of that type, which compares its keys as the given one does, such as without case.</summary>
    public static IDictionary WithComparerOf(object? model, Type type) =>
        model?.GetType() == type && type.GetProperty(nameof(Dictionary<,>.Comparer))?.GetValue(model) is { } comparer
            ? (IDictionary)Activator.CreateInstance(type, comparer)!
            : (IDictionary)Construct(type);

    /// <summary>True for values that a copy can share or take bit by bit.</summary>
    public static bool IsPlainValue(object value) => Immutable[value.GetType()].Value;

    /// <summary>True for arrays and the class library's lists and maps. Our own collections are records like any other.</summary>
    public static bool IsCollection(object value) =>
        value is Array || (value is IList or IDictionary && value.GetType().Namespace == typeof(List<>).Namespace);

    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsAssignableTo(typeof(MemberInfo))
        || type.IsAssignableTo(typeof(Delegate))
        || (type.IsValueType && AuthoredFields.Of(type).All.All(field => field.Type.IsValueType && IsImmutable(field.Type)));

    private void Finish()
    {
        foreach (var loaded in _loaded)
            Guarded.Call(loaded, static self => self.OnAfterLoad());
    }

    private SceneNode CopyStructure(SceneNode original, List<Component> components)
    {
        var transform = (Transform)Construct(original.Transform.GetType());
        var copy = new SceneNode(original.Name, transform, original.ActiveSelf) { Layer = original.Layer, Tag = original.Tag };
        _copies[original] = copy;
        foreach (var component in original.Components)
        {
            var twin = component is Transform ? transform : (Component)Construct(component.GetType());
            if (twin != transform)
                copy.AddDormant(twin);

            _copies[component] = twin;
            components.Add(component);
        }

        foreach (var child in original.Transform.Children)
            CopyStructure(child.Node, components).Transform.Link(transform);

        return copy;
    }

    private void CopyFields(object original, object copy)
    {
        foreach (var field in AuthoredFields.Of(original.GetType()).All)
            field.Info.SetValue(copy, CopyValue(field.Info.GetValue(original)));

        if (copy is IAfterLoad loaded)
            _loaded.Add(loaded);
    }

    private object? CopyValue(object? value)
    {
        if (value is null || IsPlainValue(value))
            return value;

        if (_copies.TryGetValue(value, out var known))
            return known;

        return value switch
        {
            EngineObject => value,
            Array array => CopyArray(array),
            IList list when IsCollection(value) => CopyList(list),
            IDictionary map when IsCollection(value) => CopyDictionary(map),
            _ => CopyRecord(value),
        };
    }

    private object CopyRecord(object original)
    {
        var copy = original is ValueType ? RuntimeHelpers.GetObjectValue(original) : Construct(original.GetType());
        _copies[original] = copy;
        if (original is EngineObject asset)
            ((EngineObject)copy).Name = asset.Name;

        CopyFields(original, copy);
        return copy;
    }

    private Array CopyArray(Array original)
    {
        var copy = (Array)original.Clone();
        var element = original.GetType().GetElementType()!;
        if (element.IsValueType && Immutable[element].Value)
            return copy;

        for (var i = 0; i < original.Length; i++)
            copy.SetValue(CopyValue(original.GetValue(i)), i);

        return copy;
    }

    private IList CopyList(IList original)
    {
        var copy = (IList)Construct(original.GetType());
        foreach (var item in original)
            copy.Add(CopyValue(item));

        return copy;
    }

    private IDictionary CopyDictionary(IDictionary original)
    {
        var copy = WithComparerOf(original, original.GetType());
        foreach (DictionaryEntry entry in original)
            copy.Add(CopyValue(entry.Key)!, CopyValue(entry.Value));

        return copy;
    }
}

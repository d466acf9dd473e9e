using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumwick.Platform;

/// <summary>
/// Deep-copies authored data. References into what is copied point at the copy; other engine objects are shared.
/// </summary>
internal sealed class Copier
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags DeclaredFields = AnyInstance | BindingFlags.DeclaredOnly;

    // A copier that grew larger than this for one huge copy is not kept.
    private const int MaxKeptCopies = 4096;

    private static readonly TypeCache<StrongBox<bool>> Immutable = new(type => new(IsImmutable(type)));
    private static readonly TypeCache<Construction> Constructions = new(type => new(type));
    private static readonly TypeCache<FieldPlan> Plans = new(type => new(type));

    // Copies follow one another, often nested; each keeps its maps between them instead of growing new ones. Each thread keeps
    // its own, so that taking one and giving it back needs no lock.
    [ThreadStatic]
    private static Stack<Copier>? _idle;

    // The copier whose after-load steps run on this thread now, which owners ask for the fields that it left to them.
    [ThreadStatic]
    private static Copier? _finishing;

    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<IAfterLoad> _loaded = [];
    private readonly List<Component> _components = [];

    // The copies whose owner-loaded fields wait for their after-load step, by copy.
    private readonly Dictionary<object, Left> _left = new(ReferenceEqualityComparer.Instance);

    // What a claimed field's copy threw: it leaves the whole copy, where other failures of an after-load step are only logged.
    private Exception? _keepFailure;

    // Counts the copies that this copier finished, so that a claim cannot outlive its own.
    private int _generation;

    /// <summary>Copies a subtree into no scene.</summary>
    public static SceneNode CopyTree(SceneNode original)
    {
        var copier = Rent();
        var copy = copier.CopyStructure(original, copier._components);
        foreach (var component in copier._components)
            copier.CopyFields(component, copier._copies[component]);

        copier.Finish();
        return copy;
    }

    /// <summary>Copies an asset or a plain object.</summary>
    public static T CopyObject<T>(T original) where T : class
    {
        var copier = Rent();
        var copy = copier.CopyRecord(original);
        copier.Finish();
        return (T)copy;
    }

    /// <summary>Runs the parameterless constructor, where there is one.</summary>
    public static object Construct(Type type) => Constructions[type].Construct();

    /// <summary>An empty map of that type, which compares its keys as the given one does, such as without case.</summary>
    public static IDictionary WithComparerOf(object? model, Type type) => WithComparerOf(model, type, capacity: 0);

    /// <summary>True for values that a copy can share or take bit by bit.</summary>
    public static bool IsPlainValue(object value) => Immutable[value.GetType()].Value;

    /// <summary>True for the types of such values.</summary>
    public static bool IsPlainType(Type type) => Immutable[type].Value;

    /// <summary>True for arrays and the class library's lists and maps. Our own collections are records like any other.</summary>
    public static bool IsCollection(object value) =>
        value is Array || (value is IList or IDictionary && value.GetType().Namespace == typeof(List<>).Namespace);

    private static bool IsImmutable(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsAssignableTo(typeof(MemberInfo))
        || type.IsAssignableTo(typeof(Delegate))
        || (type.IsValueType && AuthoredFields.Of(type).All.All(field => field.Type.IsValueType && IsImmutable(field.Type)));

    private static Copier Rent() => _idle is { Count: > 0 } idle ? idle.Pop() : new();

    /// <summary>The same, with room for that many entries where the type takes a capacity.</summary>
    private static IDictionary WithComparerOf(object? model, Type type, int capacity) =>
        model?.GetType() == type ? Constructions[type].WithComparerOf(model, capacity) : (IDictionary)Construct(type);

    /// <summary>Runs the copies' after-load steps, then forgets every copy, so that the copier can serve the next one.</summary>
    private void Finish()
    {
        // An after-load step may start a copy of its own, which takes another copier and gives this one back afterwards.
        var outer = _finishing;
        _finishing = this;
        try
        {
            RunAfterLoads(0);
        }
        finally
        {
            _finishing = outer;
        }

        _generation++;
        _keepFailure = null;
        var kept = _copies.Count <= MaxKeptCopies;
        _copies.Clear();
        _loaded.Clear();
        _components.Clear();
        _left.Clear();
        if (kept)
            (_idle ??= new()).Push(this);
    }

    /// <inheritdoc cref="Instantiation.ClaimLeftField"/>
    public static LeftField Claim(object owner, FieldInfo field)
    {
        if (_finishing is not { } copier)
            return default;

        ref var left = ref CollectionsMarshal.GetValueRefOrNullRef(copier._left, owner);
        if (Unsafe.IsNullRef(ref left))
            return default;

        var index = Array.IndexOf(left.Fields, field);
        if (index < 0 || (left.Claimed & (1UL << index)) != 0)
            return default;

        left.Claimed |= 1UL << index;
        return new(copier, owner, index, copier._generation);
    }

    /// <summary>Copies the original's value of a claimed field into the owner.</summary>
    public object? Keep(object owner, int index, int generation)
    {
        if (generation != _generation || !_left.TryGetValue(owner, out var left))
            throw new InvalidOperationException("A left field can be kept only during its owner's after-load step.");

        var field = left.Fields[index];
        object? copy;
        try
        {
            copy = CopyLeft(field.GetValue(left.Original));
        }
        catch (Exception failure)
        {
            // The copy fails as it would have had it copied the field with the others, instead of going on without it.
            _keepFailure = failure;
            throw;
        }

        field.SetValue(owner, copy);
        return copy;
    }

    /// <summary>
    /// Runs the after-load steps from that place on, and copies what each owner left unclaimed once its step is over.
    /// </summary>
    private void RunAfterLoads(int from)
    {
        for (var i = from; i < _loaded.Count; i++)
        {
            var loaded = _loaded[i];
            try
            {
                loaded.OnAfterLoad();
            }
            catch (Exception failure) when (failure != _keepFailure)
            {
                EngineLog.Exception(failure, loaded as EngineObject);
            }

            if (_left.Count == 0 || !_left.Remove(loaded, out var left))
                continue;

            for (var field = 0; field < left.Fields.Length; field++)
            {
                if ((left.Claimed & (1UL << field)) == 0)
                    left.Fields[field].SetValue(loaded, CopyLeft(left.Fields[field].GetValue(left.Original)));
            }
        }
    }

    /// <summary>
    /// Copies a value that an owner left until its after-load step. The
    /// objects in it finish at once, nested before their owner as in any copy.
    /// </summary>
    private object? CopyLeft(object? value)
    {
        var from = _loaded.Count;
        var copy = CopyValue(value);
        RunAfterLoads(from);
        _loaded.RemoveRange(from, _loaded.Count - from);
        return copy;
    }

    private SceneNode CopyStructure(SceneNode original, List<Component> components)
    {
        var transform = (Transform)Constructions[original.Transform.GetType()].ConstructForCopy();
        var copy = new SceneNode(original.Name, transform, original.ActiveSelf, original.Components.Length)
        {
            Layer = original.Layer,
            Tag = original.Tag,
        };
        _copies[original] = copy;
        foreach (var component in original.Components)
        {
            var twin = component is Transform ? transform : (Component)Constructions[component.GetType()].ConstructForCopy();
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
        var plan = Plans[original.GetType()];
        plan.CopyPlain?.Invoke(original, copy);
        var fields = plan.Others;
        for (var i = 0; i < fields.Length; i++)
            fields[i].SetValue(copy, CopyValue(fields[i].GetValue(original)));

        if (plan.Left.Length > 0)
            _left[copy] = new(original, plan.Left);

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
            ISharedByCopies shared when shared.TryShare() => value,
            Array array => CopyArray(array),
            IList list when IsCollection(value) => CopyList(list),
            IDictionary map when IsCollection(value) => CopyDictionary(map),
            _ => CopyRecord(value),
        };
    }

    private object CopyRecord(object original)
    {
        var copy = original is ValueType ? RuntimeHelpers.GetObjectValue(original) : Constructions[original.GetType()]
            .ConstructForCopy();
        _copies[original] = copy;
        if (original is EngineObject asset)
            ((EngineObject)copy).Name = asset.Name;

        (original as IBeforeFieldsRead)?.OnBeforeFieldsRead();
        CopyFields(original, copy);
        return copy;
    }

    private Array CopyArray(Array original)
    {
        // An empty array cannot change, so the copy shares it.
        if (original.Length == 0)
            return original;

        var copy = (Array)original.Clone();
        var element = original.GetType().GetElementType()!;
        if (element.IsValueType && Immutable[element].Value)
            return copy;

        // An array of references is also one of objects, which is read and written without reflection.
        if (!element.IsValueType && original.Rank == 1 && copy is object?[] items)
        {
            for (var i = 0; i < items.Length; i++)
                items[i] = CopyValue(items[i]);

            return copy;
        }

        for (var i = 0; i < original.Length; i++)
            copy.SetValue(CopyValue(original.GetValue(i)), i);

        return copy;
    }

    private IList CopyList(IList original)
    {
        var construction = Constructions[original.GetType()];
        if (construction.CopyOfPlain(original) is IList whole)
            return whole;

        var copy = construction.WithCapacity(original.Count);
        for (var i = 0; i < original.Count; i++)
            copy.Add(CopyValue(original[i]));

        return copy;
    }

    private IDictionary CopyDictionary(IDictionary original)
    {
        if (Constructions[original.GetType()].CopyOfPlain(original) is IDictionary whole)
            return whole;

        var copy = WithComparerOf(original, original.GetType(), original.Count);
        var entries = original.GetEnumerator();
        while (entries.MoveNext())
            copy.Add(CopyValue(entries.Key)!, CopyValue(entries.Value));

        return copy;
    }

    /// <summary>
    /// The owner-loaded fields of one copy, the original that it was made from, and which fields its owner claimed.
    /// </summary>
    private struct Left(object original, FieldInfo[] fields)
    {
        public readonly object Original = original;
        public readonly FieldInfo[] Fields = fields;
        public ulong Claimed;
    }

    /// <summary>
    /// How one type is made: by its parameterless constructor, and for the class library's maps and lists with a size.
    /// </summary>
    private sealed class Construction
    {
        private readonly Type _type;
        private readonly ConstructorInfo? _constructor;
        private readonly ConstructorInvoker? _invoker;
        private readonly ConstructorInvoker? _forCopy;
        private readonly Func<int, object>? _sized;
        private readonly Func<object, object>? _copyOfPlain;
        private readonly bool _copiesWhole;
        private Comparing? _comparing;

        public Construction(Type type)
        {
            _type = type;
            _constructor = type.GetConstructor(AnyInstance, Type.EmptyTypes);

            // An abstract type keeps the constructor alone, which fails with the error that it always gave.
            _invoker = _constructor is null || type.IsAbstract ? null : ConstructorInvoker.Create(_constructor);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                _sized = PlainCopies.Sized(type);

            _copyOfPlain = PlainCopies.For(type);
            if (!type.IsAbstract && type.GetConstructor(AnyInstance, [typeof(CopyTarget)]) is { } forCopy)
                _forCopy = ConstructorInvoker.Create(forCopy);

            // Taken at its word only where the fields bear it out, and where nothing runs on a copy before its fields are set.
            _copiesWhole = _invoker is not null && type.IsDefined(typeof(WhollyAuthoredAttribute), inherit: false)
                && !type.IsAssignableTo(typeof(EngineObject))
                && AuthoredFields.Of(type).All.Count == type.SelfAndBases().Sum(level => level.GetFields(DeclaredFields).Length);
        }

        /// <summary>
        /// An object for a copy to fill: made by the type's constructor for copies where it has
        /// one, and for a class whose fields the copy all writes, by no constructor at all.
        /// </summary>
        public object ConstructForCopy()
        {
            if (_forCopy is not null)
                return _forCopy.Invoke(CopyTarget.Instance);

            return _copiesWhole ? RuntimeHelpers.GetUninitializedObject(_type) : Construct();
        }

        public object Construct()
        {
            if (_invoker is not null)
                return _invoker.Invoke();

            return _constructor is null
                ? RuntimeHelpers.GetUninitializedObject(_type)
                : _constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null);
        }

        /// <summary>
        /// A copy made in one step, without boxing, of a list or map whose keys and items are all plain values; null for others.
        /// </summary>
        public object? CopyOfPlain(object original) => _copyOfPlain?.Invoke(original);

        /// <summary>An empty list with room for that many items.</summary>
        public IList WithCapacity(int capacity) => (IList)(_sized?.Invoke(capacity) ?? Construct());

        /// <summary>For a map of the class library, an empty one of this type with that comparer.</summary>

        public IDictionary WithComparerOf(object model, int capacity)
        {
            var comparing = _comparing ??= new(_type);
            if (comparing.Comparer?.GetValue(model) is not { } comparer)
                return (IDictionary)Construct();

            if (comparing.SizedMap is { } map)
                return map(capacity, comparer);

            if (comparing.WithCapacity is { } sized)
                return (IDictionary)sized.Invoke(capacity, comparer);

            return (IDictionary)(comparing.WithComparer?.Invoke(comparer) ?? Activator.CreateInstance(_type, comparer)!);
        }
    }

    /// <summary>
    /// The comparer of a map type, and for the class library's maps the constructors that take one. Other types leave the choice
    /// of constructor to the binder.
    /// </summary>
    private sealed class Comparing
    {
        public Comparing(Type type)
        {
            Comparer = type.GetProperty(nameof(Dictionary<,>.Comparer));
            if (Comparer is null || type.Namespace != typeof(List<>).Namespace)
                return;

            var comparerType = Comparer.PropertyType;
            WithComparer = type.GetConstructor([comparerType]) is { } single ? ConstructorInvoker.Create(single) : null;
            WithCapacity = type.GetConstructor([typeof(int), comparerType]) is { } sized ? ConstructorInvoker.Create(sized)
                : null;
            SizedMap = PlainCopies.SizedMap(type);
        }

        public PropertyInfo? Comparer { get; }

        public ConstructorInvoker? WithComparer { get; }

        public ConstructorInvoker? WithCapacity { get; }

        /// <summary>The same for <see cref="Dictionary{TKey, TValue}"/>, without boxing the capacity.</summary>
        public Func<int, object, IDictionary>? SizedMap { get; }
    }
}

/// <summary>
/// Typed steps for the class library's lists and maps, which reflection would box. Lists and maps of plain values are copied as a
/// whole: the copy has the original's comparer, its order and a capacity of its count, as one made item by item has.
/// </summary>
internal static class PlainCopies
{
    /// <summary>Makes an empty list of that type with room for a number of items.</summary>
    public static Func<int, object> Sized(Type listType) =>
        Typed<Func<int, object>>(nameof(SizedList), listType.GetGenericArguments());

    /// <summary>Makes an empty map with a capacity and a comparer, for <see cref="Dictionary{TKey, TValue}"/> alone.</summary>
    public static Func<int, object, IDictionary>? SizedMap(Type type) =>
        type.IsGenericType && !type.ContainsGenericParameters && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            ? Typed<Func<int, object, IDictionary>>(nameof(SizedDictionary), type.GetGenericArguments())
            : null;

    public static Func<object, object>? For(Type type)
    {
        if (!type.IsGenericType || type.ContainsGenericParameters)
            return null;

        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (!arguments.All(IsPlain))
            return null;

        var method = definition == typeof(List<>) ? nameof(CopyList)
            : definition == typeof(Dictionary<,>) ? nameof(CopyDictionary)
            : null;
        return method is null ? null : Typed<Func<object, object>>(method, arguments);
    }

    private static TDelegate Typed<TDelegate>(string method, Type[] arguments)
        where TDelegate : Delegate =>
        typeof(PlainCopies).GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(arguments).CreateDelegate<TDelegate>();

    private static object SizedList<T>(int capacity) => new List<T>(capacity);

    private static IDictionary SizedDictionary<TKey, TValue>(int capacity, object comparer)
        where TKey : notnull => new Dictionary<TKey, TValue>(capacity, (IEqualityComparer<TKey>)comparer);

    private static bool IsPlain(Type type) => type == typeof(string) || (type.IsValueType && Copier.IsPlainType(type));

    private static object CopyList<T>(object original) => new List<T>((List<T>)original);

    private static object CopyDictionary<TKey, TValue>(object original)
        where TKey : notnull
    {
        var map = (Dictionary<TKey, TValue>)original;
        return new Dictionary<TKey, TValue>(map, map.Comparer);
    }
}

/// <summary>
/// How the authored fields of one type are copied: those of plain values at once by compiled code, without boxing, and the
/// others one by one, since their values are copied in turn.
/// </summary>
internal sealed class FieldPlan
{
    // A copy records which of its left fields the owner claimed in one word.
    private const int MaxLeftFields = 64;

    public FieldPlan(Type type)
    {
        var authored = AuthoredFields.Of(type).All;
        var fields = authored.Select(field => field.Info).ToArray();
        if (type.IsValueType || type.ContainsGenericParameters)
        {
            Others = fields;
            return;
        }

        if (type.IsAssignableTo(typeof(IAfterLoad)))
        {
            Left = [.. authored.Where(field => field.Declaration.IsDefined(typeof(OwnerLoadedAttribute)))
                .Select(field => field.Info)
                .Take(MaxLeftFields)];
            fields = [.. fields.Except(Left)];
        }

        var plain = fields.Where(field => IsPlain(field.FieldType)).ToArray();
        Others = [.. fields.Where(field => !IsPlain(field.FieldType))];
        if (plain.Length > 0)
            CopyPlain = Compile(type, plain);
    }

    /// <summary>Copies the plain fields from the first object into the second; null when there are none.</summary>
    public Action<object, object>? CopyPlain { get; }

    public FieldInfo[] Others { get; }

    /// <summary>The fields that a copy leaves to the owner's after-load step.</summary>
    public FieldInfo[] Left { get; } = [];

    private static bool IsPlain(Type type) =>
        type == typeof(string) || (type.IsValueType && !type.IsByRefLike && Copier.IsPlainType(type));

    private static Action<object, object> Compile(Type type, FieldInfo[] fields)
    {
        var method = new DynamicMethod($"CopyPlain_{type.Name}", null, [typeof(object), typeof(object)], typeof(FieldPlan).Module,
            skipVisibility: true);
        var code = method.GetILGenerator();
        var original = code.DeclareLocal(type);
        var copy = code.DeclareLocal(type);
        code.Emit(OpCodes.Ldarg_0);
        code.Emit(OpCodes.Castclass, type);
        code.Emit(OpCodes.Stloc, original);
        code.Emit(OpCodes.Ldarg_1);
        code.Emit(OpCodes.Castclass, type);
        code.Emit(OpCodes.Stloc, copy);
        foreach (var field in fields)
        {
            code.Emit(OpCodes.Ldloc, copy);
            code.Emit(OpCodes.Ldloc, original);
            code.Emit(OpCodes.Ldfld, field);
            code.Emit(OpCodes.Stfld, field);
        }

        code.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}

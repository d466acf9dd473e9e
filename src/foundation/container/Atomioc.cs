using System.Reflection;

namespace Lumwick.Zorv;

/// <summary>Names the type that stands for an instance whose own type does not show it.</summary>
public interface IAtomiocTypeResolver
{
    Type? ResolveInstance(object obj);
}

/// <summary>
/// Maps a type and a rule name to the way an instance is obtained. A container answers from its own rules, then from its
/// ancestors'. Only the building of singletons is safe from several threads.
/// </summary>
public partial class Atomioc : Destroyable
{
    /// <summary>Whether resolving a concrete type that has no rule makes one.</summary>
    public bool autoRules;

    private static readonly List<IAtomiocTypeResolver> TypeResolvers = [];

    private readonly Dictionary<(Type Type, string? Name), Rule> _rules = [];
    private Atomioc? _parent;

    static Atomioc() => Engine.Stopped += TypeResolvers.Clear;

    /// <summary>Accepted by <c>Set</c> for callers that pass one; the container does not read it.</summary>
    public interface IConstructOptions;

    public static void AddTypeResolver(IAtomiocTypeResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (!TypeResolvers.Contains(resolver))
            TypeResolvers.Add(resolver);
    }

    public static void RemoveTypeResolver(IAtomiocTypeResolver resolver) => TypeResolvers.Remove(resolver);

    public static bool IsTypeAbstract(Type type) => type is { IsClass: false, IsValueType: false } or { IsAbstract: true };

    public static bool HasDefaultConstructor(Type type) => GetDefaultConstructor(type) is not null;

    /// <summary>The public parameterless instance constructor; a value type has none.</summary>
    public static ConstructorInfo? GetDefaultConstructor(Type type) =>
        type.IsValueType ? null : type.GetConstructor(Type.EmptyTypes);

    public Atomioc CreateChild() => new() { _parent = this };

    /// <summary>A destroyed container is ignored.</summary>
    /// <exception cref="ArgumentException">The container would become its own ancestor.</exception>
    public void SetParent(Atomioc? ioc)
    {
        if (ioc is { Destroyed: true })
            return;

        // A cycle would send every resolution that misses round it for ever.
        for (var ancestor = ioc; ancestor is not null; ancestor = ancestor._parent)
        {
            if (ancestor == this)
                throw new ArgumentException("A container cannot be its own ancestor.", nameof(ioc));
        }

        _parent = ioc;
    }

    public Rule Set(Type type, string? name = null, bool overwrite = false, IConstructOptions? options = null) =>
        SetInternal(type, new Rule(type, name), overwrite);

    public Rule<T> Set<T>(string? name = null, bool overwrite = false, IConstructOptions? options = null) =>
        SetInternal(typeof(T), new Rule<T>(name), overwrite);

    /// <summary>A rule of this container alone.</summary>
    public Rule? Get(Type type, string? name = null, bool createIfNull = false) =>
        GetInternal(type, name) ?? (createIfNull ? Set(type, name) : null);

    /// <summary>A rule of this container alone. It must have been made by the typed <c>Set</c>.</summary>
    public Rule<T>? Get<T>(string? name = null, bool createIfNull = false) =>
        (Rule<T>?)GetInternal(typeof(T), name) ?? (createIfNull ? Set<T>(name) : null);

    public void Remove(Type type, string? name = null) => _rules.Remove((type, name));

    public void Remove<T>(string? name = null) => Remove(typeof(T), name);

    public object? Resolve(Type type, string? name = null) => Resolve(type, name, autoRules);

    public T? Resolve<T>(string? name = null) => Resolve<T>(name, autoRules);

    public object? Resolve(Type type, string? name, bool doAutoRule) => Get(type, name) is { } rule
        ? rule.Resolve()
        : _parent?.Resolve(type, name, doAutoRule: false) ?? (doAutoRule ? AutoCreateRule(type, name) : null);

    public T? Resolve<T>(string? name, bool doAutoRule) => As<T>(ResolveTyped<T>(name, doAutoRule));

    /// <summary>
    /// Registers a concrete type as its own implementation and builds one. Any other type is logged and gives null.
    /// </summary>
    public object? AutoCreateRule(Type type, string? name = null) =>
        CanAutoCreate(type) ? Set(type, name).AsItIs().Resolve() : null;

    /// <inheritdoc cref="AutoCreateRule(Type, string?)"/>
    public T? AutoCreateRule<T>(string? name = null) => CanAutoCreate(typeof(T)) ? Set<T>(name).AsItIs().Resolve() : default;

    protected override void OnDispose()
    {
        _rules.Clear();
        _parent = null;
    }

    private static T? As<T>(object? instance) => instance is null ? default : (T)instance;

    private static bool CanAutoCreate(Type type)
    {
        if (IsTypeAbstract(type))
            EngineLog.Error($"抽象类或接口等类型无法自动创建规则：{type.FullName}");
        else if (!HasDefaultConstructor(type))
            EngineLog.Error($"没有公开无参构造器的类无法自动创建规则：{type.FullName}");
        else
            return true;

        return false;
    }

    private object? ResolveTyped<T>(string? name, bool doAutoRule) => Get<T>(name) is { } rule
        ? rule.Resolve()
        : _parent?.ResolveTyped<T>(name, doAutoRule: false) ?? (doAutoRule ? (object?)AutoCreateRule<T>(name) : null);

    private Rule? GetInternal(Type type, string? name) => _rules.GetValueOrDefault((type, name));

    private TRule SetInternal<TRule>(Type type, TRule rule, bool overwrite)
        where TRule : Rule
    {
        if (!overwrite && _rules.ContainsKey((type, rule.Name)))
            throw new InvalidOperationException("相同名称的规则已经存在！");

        _rules[(type, rule.Name)] = rule;
        return rule;
    }
}

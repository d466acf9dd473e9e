using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>An ordered store of named variables. Its set of variables is fixed once it has been loaded or assembled.</summary>
public abstract class BlackboardBase : PossibleErrorSource<BlackboardError>, IRequireInitialize, IAfterLoad
{
    [Authored]
    private string _id;

    [Authored]
    private string _name;

    // An array rather than a list, as the set is fixed once loaded: a copy then takes one object fewer.
    [Authored]
    private NamedVariable[] _variables;

    // Made when first needed, as few stores are ever given a context, nor a blackboard anything that it keeps aside.
    private Aside? _aside;
    private bool _assembling;
    private bool _isInitializing;

    protected BlackboardBase()
        : this(Util.GenerateId(""))
    {
    }

    protected BlackboardBase(string name)
    {
        _id = Util.GenerateId("");
        _variables = [];
        RequireText(name, nameof(name));
        _name = Util.ValidateName(name)
            ? name
            : throw new InvalidOperationException($"namecontains ivnalid charater! name: {name}");
    }

    /// <summary>For a copy, which writes the id, the name and the variables.</summary>
    private protected BlackboardBase(CopyTarget _)
    {
        _id = null!;
        _name = null!;
        _variables = null!;
    }

    public virtual string Id
    {
        get => _id;
        protected set => _id = value;
    }

    public virtual string Name => _name;

    /// <summary>True while the action given to the constructor runs: the only time when entries may come and go.</summary>
    public virtual bool Assembling => _assembling;

    /// <summary>A place for the store's user to keep a context. The store does not touch it.</summary>
    public InitializeContext CurrentContext
    {
        get => _aside?.Context ?? default;
        set
        {
            if (_aside is not null || value is not { EngineObject: null, ErrorCollector: null, OptionalName: null })
                AsideMade.Context = value;
        }
    }

    public virtual IReadOnlyList<string> AllVariableNames => [.. AllVariableInfos.Select(info => info.Name)];

    public virtual IReadOnlyList<(string Id, string Name)> AllVariableInfos =>
        _variables.Select(entry => (entry.id, entry.name)).ToList();

    internal bool IsInitialized { get; set; }

    /// <summary>What the store keeps aside, if it has been made.</summary>
    private protected Aside? AsideIfAny => _aside;

    private protected Aside AsideMade => _aside ??= MakeAside();

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if ((IsInitialized && !onlyEssentials) || _isInitializing)
            return;

        _isInitializing = true;
        try
        {
            if (ctx.IsValid)
                SetErrorCollector(ctx.ErrorCollector, createBubbler: true);

            ValidateVariablesIdAndNames();
            foreach (var entry in _variables)
            {
                if (string.IsNullOrEmpty(entry.id))
                    entry.id = Util.GenerateId("");

                entry.variable.Initialize(ctx.WithName(entry.name), onlyEssentials);
            }
        }
        finally
        {
            _isInitializing = false;
            IsInitialized = true;
        }
    }

    /// <returns>The new variable's id.</returns>
    public virtual string Add(string key, VariableReferenceBase varRef)
    {
        RequireAssembling(nameof(Add));
        RequireText(key, nameof(key));
        ArgumentNullException.ThrowIfNull(varRef);
        if (Has(key))
            throw new ArgumentException($"Key: {key} already exsists.");

        _variables = Appended(_variables, new NamedVariable(key, varRef));
        return _variables[^1].id;
    }

    public virtual void Remove(string key) => Remove(key, byId: false);

    public void RemoveById(string id) => Remove(id, byId: true);

    public virtual void Remove(string key, bool byId)
    {
        RequireAssembling(nameof(Remove));
        if (Find(key, byId) is { } entry)
            _variables = Without(_variables, entry);
    }

    /// <summary>Whether this very store holds the variable. Scopes are not searched.</summary>
    public virtual bool Has(string key) => Find(key, byId: false) is not null;

    /// <inheritdoc cref="Has"/>
    public bool HasId(string id) => Find(id, byId: true) is not null;

    public virtual object? Get(string key) => GetVariable(key)?.RawValue;

    /// <returns>The default when there is no such variable.</returns>
    public virtual T? Get<T>(string key) => GetVariable(key) is { } variable ? AsTyped<T>(variable, key).Value : default;

    public virtual VariableReferenceBase? GetVariable(string key) => GetVariable(key, byId: false);

    public VariableReferenceBase? GetVariableById(string id) => GetVariable(id, byId: true);

    public virtual VariableReferenceBase? GetVariable(string key, bool byId) => Find(key, byId)?.variable;

    public virtual THandle? GetVariable<THandle>(string key)
        where THandle : VariableReferenceBase => (THandle?)GetVariable(key);

    public THandle? GetVariableById<THandle>(string id)
        where THandle : VariableReferenceBase => (THandle?)GetVariableById(id);

    public virtual bool GetIsReadOnly(string key) => GetIsReadOnly(key, byId: false);

    public bool GetIsReadOnlyById(string id) => GetIsReadOnly(id, byId: true);

    public virtual bool GetIsReadOnly(string key, bool byId) =>
        (GetVariable(key, byId) ?? throw new NullReferenceException()).IsReadOnly;

    /// <returns>The id itself when no variable has it.</returns>
    public virtual string? GetNameById(string id) => Find(id, byId: true)?.name ?? id;

    public virtual void Set(string key, object? value) => TrySet(key, value);

    /// <summary>Writes unless the variable holds the very same object, so a number or a vector is always written.</summary>
    public virtual void Set<T>(string key, T? value) => Overwrite(key, value);

    /// <summary>Writes unless the variable holds the very same object.</summary>
    /// <returns>Whether the value was written.</returns>
    public virtual bool TrySet(string key, object? value) => Overwrite(key, value);

    /// <summary>Writes unless the variable holds an equal value.</summary>
    /// <returns>Whether the value was written.</returns>
    public virtual bool TrySet<T>(string key, T? value) => Change(key, value);

    /// <summary>Visibility concerns authoring tools only; the store keeps none.</summary>
    public virtual void SetVariableVisible(string key, bool visible)
    {
    }

    public virtual void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize()
    {
        _variables ??= [];
        if (Array.Exists(_variables, IsIncomplete))
            _variables = Array.FindAll(_variables, static entry => !IsIncomplete(entry));
    }

    /// <summary>A hook that runs before the variables are initialised.</summary>
    public virtual void ValidateVariablesIdAndNames()
    {
    }

    /// <summary>A hook for authoring tools.</summary>
    public virtual void OnValidate()
    {
    }

    void IAfterLoad.OnAfterLoad() => OnAfterDeserialize();

    internal NamedVariable? Find(ReadOnlySpan<char> key, bool byId)
    {
        foreach (var entry in _variables)
        {
            if (!key.IsEmpty && key.SequenceEqual(byId ? entry.id : entry.name))
                return entry;
        }

        return null;
    }

    internal bool Overwrite<T>(ReadOnlySpan<char> name, T? value) => FindWritable(name) switch
    {
        null => false,

        // The same as the untyped write below, without the box.
        VariableReferenceBase<T> { IsBound: true } typed when typeof(T).IsValueType => typed.TryWrite(value),
        var variable => !ReferenceEquals(variable.RawValue, value) && variable.TryWriteRaw(value),
    };

    internal bool Change<T>(ReadOnlySpan<char> name, T? value)
    {
        if (FindWritable(name) is not { } variable)
            return false;

        var typed = AsTyped<T>(variable, name);
        return !EqualityComparer<T>.Default.Equals(typed.Value, value) && typed.TryWrite(value);
    }

    protected override void OnDispose() => _variables = [];

    private protected static void RequireText(string? text, string parameter)
    {
        if (string.IsNullOrEmpty(text))
            throw new ArgumentNullException(parameter);
    }

    private protected void RequireAssembling(string operation)
    {
        if (!Assembling)
            throw new NotSupportedException($"{operation} is only available in edit mode!");
    }

    private protected void Assemble<TStore>(Action<TStore>? assembleAction)
        where TStore : BlackboardBase
    {
        _assembling = true;
        try
        {
            assembleAction?.Invoke((TStore)this);
        }
        finally
        {
            _assembling = false;
        }
    }

    /// <summary>Makes what the store keeps aside, of a kind that holds what its own kind of store keeps there.</summary>
    private protected virtual Aside MakeAside() => new();

    private protected void DisposeVariables()
    {
        foreach (var entry in _variables)
            entry.variable.Dispose();
    }

    /// <summary>A new array with the item after the others.</summary>
    private protected static T[] Appended<T>(T[] items, T item) => [.. items, item];

    /// <summary>A new array without the first occurrence of the item.</summary>
    private protected static T[] Without<T>(T[] items, T item)
        where T : class
    {
        var index = Array.IndexOf(items, item);
        return index < 0 ? items : [.. items.AsSpan(0, index), .. items.AsSpan(index + 1)];
    }

    private static bool IsIncomplete(NamedVariable? entry) => entry?.variable is null || string.IsNullOrWhiteSpace(entry.name);

    private static VariableReferenceBase<T> AsTyped<T>(VariableReferenceBase variable, ReadOnlySpan<char> key) =>
        variable as VariableReferenceBase<T>
        ?? throw new InvalidCastException($"Variable {key} is a {variable.GetType().Name} and holds no {typeof(T).Name}.");

    private VariableReferenceBase? FindWritable(ReadOnlySpan<char> name)
    {
        var variable = Find(name, byId: false)?.variable;
        if (variable is null)
        {
            DLog.LogWarning($"Key {name} is not exists");
            return null;
        }

        return variable.IsReadOnly ? throw new NotSupportedException($"Variable {name} is readonly.") : variable;
    }

    /// <summary>What few stores have.</summary>
    private protected class Aside
    {
        public InitializeContext Context { get; set; }
    }

    /// <summary>One entry of a store.</summary>
    public sealed class NamedVariable
    {
        public string id;
        public string name;
        public string desc;
        public VariableReferenceBase variable;

        public NamedVariable(string name, VariableReferenceBase variable)
        {
            id = Util.GenerateId("");
            this.name = name;
            desc = "";
            this.variable = variable;
        }

        // For the data loader. Entries that it leaves incomplete are dropped after loading.
        private NamedVariable()
            : this("", null!)
        {
        }

        /// <summary>For a copy, which writes every field.</summary>
        private NamedVariable(CopyTarget _)
        {
            id = null!;
            name = null!;
            desc = null!;
            variable = null!;
        }
    }
}

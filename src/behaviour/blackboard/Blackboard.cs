using Lumwick.Platform;
using Verdalis;

namespace CobaltMarten;

/// <summary>A store of named variables with one level of scopes, which announces every write made through it.</summary>
public class Blackboard : BlackboardBase, IBlackboard, IErrorCollector
{
    private const char ScopeSeparator = '/';

    /// <summary>Kept with the data for authoring tools.</summary>
    public bool forceSerializeDomainName;

    [Authored]
    private bool _useRandomId = true;

    [Authored]
    private bool _allowDuplicateId = true;

    // An array rather than a list, as the set is fixed once loaded: copies share an empty one.
    [Authored]
    private BlackboardScope[] _scopes;

    // A random id is drawn, and the blackboard registered under it, only once something asks for the id: nothing can look up
    // an id that it has not been told, and most copies are never asked. One number says whether an id waits, and whether it is
    // to be registered: only in the registry's generation of the initialisation, and not once disposed.
    private const int NoIdPending = 0;
    private const int IdPendingUnregistered = int.MinValue;
    private int _pendingId;

    // What the variables and scopes report to stands in for the collector that wraps their errors as the blackboard's: until
    // an error comes, the collector above it; after that, the wrapping collector. Most blackboards never see an error.
    private IErrorCollector? _errorsAbove;
    private bool _wrapperMade;

    public Blackboard() => _scopes = [];

    /// <summary>Makes a blackboard. Variables and scopes can be added only inside the assemble action.</summary>
    public Blackboard(string name, Action<Blackboard>? assembleAction = null)
        : base(name)
    {
        _scopes = [];
        Assemble(assembleAction);
    }

    /// <inheritdoc cref="Blackboard(string, Action{Blackboard})"/>
    public Blackboard(string name, BlackboardDomain? domain, Action<Blackboard>? assembleAction = null)
        : this(name, assembleAction) => Domain = domain;

    /// <summary>For a copy, which writes the id, the name, the variables and the scopes.</summary>
    private Blackboard(CopyTarget copy)
        : base(copy) => _scopes = null!;

    public SimpleEvent<string> VariableChanged => RareMade.VariableChanged ??= new();

    /// <summary>A flag for the blackboard's users. The framework does not read it.</summary>
    public bool IsPrivate
    {
        get => RareIfAny?.IsPrivate ?? false;
        set
        {
            if (value || RareIfAny is not null)
                RareMade.IsPrivate = value;
        }
    }

    /// <summary>Whether the full initialisation replaces the id, so that copies of one blackboard can be told apart.</summary>
    public bool IsIdRandomized => _useRandomId;

    public bool AllowDuplicateId => _allowDuplicateId;

    /// <summary>The engine object for which this blackboard was initialised.</summary>
    public EngineObject? RootObject { get; private set; }

    public BlackboardDomain? Domain
    {
        get => RareIfAny?.Domain;
        set
        {
            if (value is not null || RareIfAny is not null)
                RareMade.Domain = value;
        }
    }

    public override string Id
    {
        get
        {
            if (_pendingId != NoIdPending)
                DrawRandomId();

            return base.Id;
        }

        protected set
        {
            _pendingId = NoIdPending;
            base.Id = value;
        }
    }

    public override IReadOnlyList<(string Id, string Name)> AllVariableInfos =>
    [
        .. base.AllVariableInfos,
        .. from scope in _scopes
           from info in scope.AllVariableInfos
           select (Join(scope.Id, info.Id), Join(scope.Name, info.Name)),
    ];

    SimpleEvent<Error>? IErrorCollector.OnErrorPushed => Wrapper?.OnErrorPushed;

    IReadOnlyList<Error>? IErrorCollector.Errors => _wrapperMade ? ((ErrorBubbler)_errorsAbove!).Errors : [];

    // Made when first needed, beside the context that a store may keep: most blackboards are never watched nor given a domain,
    // and copies are made only to be filled.
    private Rare? RareIfAny => (Rare?)AsideIfAny;

    private Rare RareMade => (Rare)AsideMade;

    // The wrapping collector, made when first needed; null before the blackboard is initialised with a collector.
    private ErrorBubbler? Wrapper
    {
        get
        {
            if (!_wrapperMade && _errorsAbove is { } above)
                (_errorsAbove, _wrapperMade) = (ErrorBubbler.Wrapping(above, this), true);

            return _wrapperMade ? (ErrorBubbler)_errorsAbove! : null;
        }
    }

    public void DisallowDuplicateId() => _allowDuplicateId = false;

    public void SetDomain(BlackboardDomain? domain) => Domain = domain;

    public override void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (IsInitialized && !onlyEssentials)
            return;

        try
        {
            if (ctx.IsValid)
                RootObject = ctx.EngineObject;

            if (!onlyEssentials && IsIdRandomized)
                _pendingId = PendingIdOf(BlackboardMaster.Generation);

            if (ctx.ErrorCollector is { } collector)
            {
                (_errorsAbove, _wrapperMade) = (collector, false);
                ctx = new InitializeContext(RootObject, this, null);
            }

            base.Initialize(ctx, onlyEssentials);
            foreach (var scope in _scopes)
                scope.Initialize(ctx, onlyEssentials);

            if (!onlyEssentials && _pendingId == NoIdPending)
                BlackboardMaster.Register(this, AllowDuplicateId);
        }
        finally
        {
            IsInitialized = true;
        }
    }

    public BlackboardScope? GetScope(string scopeName) => FindScope(scopeName, byId: false);

    public BlackboardScope? GetScopeById(string scopeId) => FindScope(scopeId, byId: true);

    public BlackboardScope? GetScope(string key, bool byId) => FindScope(key, byId);

    public string? GetScopeNameById(string id) => GetScopeById(id)?.Name;

    public BlackboardScope GetOrAddScope(string scopeName) => GetScope(scopeName) ?? AppendScope(scopeName, null);

    /// <returns>The new scope's id.</returns>
    public string AddScope(string scopeName, Action<BlackboardScope>? assembleAction = null) =>
        AppendScope(scopeName, assembleAction).Id;

    /// <summary>Throws unless a scope of this name may be added now.</summary>
    public void CheckAddScope(string scopeName)
    {
        RequireAssembling(nameof(AddScope));
        RequireText(scopeName, nameof(scopeName));
        if (GetScope(scopeName) is not null)
            throw new ArgumentException($"Scope name: {scopeName} already exists");
    }

    public void RemoveScope(string scopeName)
    {
        RequireAssembling(nameof(RemoveScope));
        if (GetScope(scopeName) is { } scope)
            _scopes = Without(_scopes, scope);
    }

    public override string Add(string key, VariableReferenceBase varRef)
    {
        if (!TrySplit(key, out var scopeName, out var name))
            return base.Add(key, varRef);

        var scope = FindScope(scopeName, byId: false) ?? throw new NullReferenceException($"找不到名为{scopeName}的层级");
        return scope.Add(name.ToString(), varRef);
    }

    public override void Remove(string key, bool byId)
    {
        if (Route(key, byId, out var name) is BlackboardScope scope)
        {
            scope.Remove(name.ToString(), byId);
        }
        else
        {
            base.Remove(key, byId);
        }
    }

    public override VariableReferenceBase? GetVariable(string key, bool byId) => TrySplit(key, out var scope, out var name)
        ? FindScope(scope, byId)?.Find(name, byId)?.variable
        : base.GetVariable(key, byId);

    /// <returns>Null when the id names a scope that does not exist.</returns>
    public override string? GetNameById(string id)
    {
        if (id.Split(ScopeSeparator) is not [var scopeId, var variableId, ..])
            return base.GetNameById(id);

        return GetScopeById(scopeId) is { } scope ? Join(scope.Name, scope.GetNameById(variableId)) : null;
    }

    public override void Set<T>(string key, T? value)
        where T : default => Announce(key, Route(key, byId: false, out var name).Overwrite(name, value));

    public override bool TrySet(string key, object? value) =>
        Announce(key, Route(key, byId: false, out var name).Overwrite(name, value));

    public override bool TrySet<T>(string key, T? value)
        where T : default => Announce(key, Route(key, byId: false, out var name).Change(name, value));

    /// <summary>Checks the key and nothing more: visibility concerns authoring tools only.</summary>
    public override void SetVariableVisible(string key, bool visible) => Route(key, byId: false, out _);

    /// <summary>Announces a change on the event and on the signal bus, as after writing to a variable directly.</summary>
    public void NotifyPropertyChange(string key)
    {
        RareIfAny?.VariableChanged?.Trigger(key);
        SignalBus.Emit(BlackboardVariableChangedSignal.BuildTopic(Id), new BlackboardVariableChangedSignal(key));
    }

    public override void OnAfterDeserialize()
    {
        base.OnAfterDeserialize();
        _scopes ??= [];
        if (Array.IndexOf(_scopes, null) >= 0)
            _scopes = Array.FindAll(_scopes, static scope => scope is not null);

        // A loop, where a callback would be a closure for each copy.
        foreach (var scope in _scopes)
            scope.SetParent(this);
    }

    public override void ValidateVariablesIdAndNames()
    {
        foreach (var scope in _scopes)
            scope.ValidateVariablesIdAndNames();
    }

    /// <summary>Lets a holder add its own variables to a blackboard that has just been loaded.</summary>
    internal void AssembleAfterLoad(Action<Blackboard> assembleAction) => Assemble(assembleAction);

    void IErrorCollector.PushError(Error err)
    {
        ArgumentNullException.ThrowIfNull(err);
        // As from a source without a collector, what reaches a blackboard that has none above it is only logged.
        if (Wrapper is { } wrapper)
            wrapper.PushError(err);
        else
            DLog.LogException(err.ToException());
    }

    void IErrorCollector.Resolve(object? errorSource)
    {
        // The wrapping collector keeps its errors and leaves the rest to the collector above.
        if (_wrapperMade)
            ((ErrorBubbler)_errorsAbove!).Resolve(errorSource);
        else
            _errorsAbove?.Resolve(errorSource);
    }

    private protected override Aside MakeAside() => new Rare();

    protected override BlackboardError DoCreateError(Exception ex) => new(ex, this);

    protected override BlackboardError DoExpandError(Error err) => new(err, this);

    protected override void OnDispose()
    {
        DisposeVariables();
        base.OnDispose();
        RareIfAny?.VariableChanged?.RemoveAllListeners();

        // A blackboard whose id was never drawn was never registered.
        if (_pendingId == NoIdPending)
            BlackboardMaster.Unregister(this);
        else
            _pendingId = IdPendingUnregistered;
    }

    /// <summary>Draws the id that the full initialisation chose to randomise, and registers it as that would have.</summary>
    private void DrawRandomId()
    {
        var registers = _pendingId == PendingIdOf(BlackboardMaster.Generation);
        _pendingId = NoIdPending;
        base.Id = Guid.NewGuid().ToString("N");
        if (registers)
            BlackboardMaster.Register(this, AllowDuplicateId);
    }

    /// <summary>The mark of an id that waits to be registered in that generation of the registry, never another mark.</summary>
    private static int PendingIdOf(int generation) =>
        generation + 1 is var mark and not (NoIdPending or IdPendingUnregistered) ? mark : 1;

    private static string Join(string scope, string? variable) => $"{scope}{ScopeSeparator}{variable}";

    /// <returns>False for a key that names no scope.</returns>
    private static bool TrySplit(ReadOnlySpan<char> key, out ReadOnlySpan<char> scope, out ReadOnlySpan<char> name)
    {
        var separator = key.IndexOf(ScopeSeparator);
        scope = separator < 0 ? default : key[..separator];
        name = key[(separator + 1)..];
        return name.Contains(ScopeSeparator) ? throw new ArgumentException("key只支持一个scope，即一个斜杠") : separator >= 0;
    }

    /// <summary>The store that a key addresses, and the variable's key within it.</summary>
    private BlackboardBase Route(string key, bool byId, out ReadOnlySpan<char> name) => TrySplit(key, out var scope, out name)
        ? FindScope(scope, byId) ?? throw new NullReferenceException($"找不到名为{scope}的scope")
        : this;

    private BlackboardScope? FindScope(ReadOnlySpan<char> key, bool byId)
    {
        foreach (var scope in _scopes)
        {
            if (key.SequenceEqual(byId ? scope.Id : scope.Name))
                return scope;
        }

        return null;
    }

    private BlackboardScope AppendScope(string scopeName, Action<BlackboardScope>? assembleAction)
    {
        CheckAddScope(scopeName);
        var scope = new BlackboardScope(scopeName, this, assembleAction);
        _scopes = Appended(_scopes, scope);
        return scope;
    }

    private bool Announce(string key, bool written)
    {
        if (written)
            NotifyPropertyChange(key);

        return written;
    }

    /// <summary>What few blackboards have.</summary>
    private sealed class Rare : Aside
    {
        public SimpleEvent<string>? VariableChanged { get; set; }

        public BlackboardDomain? Domain { get; set; }

        public bool IsPrivate { get; set; }
    }
}

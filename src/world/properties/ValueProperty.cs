namespace Lumwick.Orvu.SimWorld;

/// <summary>A typed view of the blackboard variable of the same name. It publishes every change, whoever made it.</summary>
public abstract class ValueProperty<T>
    : EntityProperty, IEntityValueProperty, IEntityPropertyValidate, ISilentlyChangeValue, IDisposable, ISimpleEventListener<T?>
{
    private const char ScopeSeparator = '/';

    [Slot(10)] protected string? _variableId;

    protected VariableReferenceBase<T>? _var;

    private bool _isSilent;

    /// <summary>A read binds a property that is not bound yet; a write to one does nothing.</summary>
    public T? Value
    {
        get => GetValue();
        set => _var?.Value = value;
    }

    public virtual object? RawValue
    {
        get => GetValue();
        set => _var?.RawValue = value;
    }

    public virtual void SetSilent(bool enabled) => _isSilent = enabled;

    public virtual void Dispose()
    {
        _var?.RemoveValueListener(this);
        _var = null;
        _bb = null;
    }

    protected static string GetValueTypeString(T? val) =>
        EntityPropertyChangeSignalHelper.GetTypeString(typeof(T).IsValueType || val is null ? typeof(T) : val.GetType());

    protected override void OnInitialize(bool onlyEssentials)
    {
        if (!onlyEssentials && !string.IsNullOrWhiteSpace(_name))
            Bind(_bb?.GetVariable(_name));
    }

    // The property listens itself, so that it needs no delegate.
    protected virtual void InitVariable() => _var?.AddValueListener(this);

    protected virtual void DoValueChanged(T? val) =>
        EntitySignalHelper.Publish(CreateTopic(GetValueTypeString(val)), new ValuePropertyChangeSignal<T>(val));

    /// <summary>Replaces the variable with a new inline one. A blackboard allows that only while it is being assembled.</summary>
    protected VariableReferenceBase<T>? RecreateVariable(string? name)
    {
        if (string.IsNullOrEmpty(name) || _bb is null)
            return null;

        if (_bb.Has(name))
            _bb.Remove(name);

        var variable = VRef.Basic.CreateInstance<T>(default);
        _variableId = _bb.Add(name, variable);
        return _var = variable;
    }

    private T? GetValue()
    {
        if (_var is null && _bb is not null && !string.IsNullOrEmpty(_name))
            Bind(_bb.GetVariable(_name) ?? RecreateVariable(_name));

        return _var is null ? default : _var.Value;
    }

    private void Bind(VariableReferenceBase? variable)
    {
        // A scene entity is assembled first, and its actions may have bound the property by reading it.
        _var?.RemoveValueListener(this);
        _var = variable as VariableReferenceBase<T>
            ?? throw new NullReferenceException($"无法找到实体:{_ent?.InstanceId}属性中黑板对应的变量");
        InitVariable();
    }

    void ISimpleEventListener<T?>.OnEvent(T? value) => OnValueChanged(value);

    private void OnValueChanged(T? val)
    {
        if (_isSilent)
            return;

        DoValueChanged(val);

        // Two changes never reach the listener that saves: one made during this dispatch, and one whose name is several segments.
        if (_var is not null && (!EqualityComparer<T>.Default.Equals(_var.Value, val) || _name!.Contains(ScopeSeparator)))
            _ent?.properties?.Save(_name);
    }
}

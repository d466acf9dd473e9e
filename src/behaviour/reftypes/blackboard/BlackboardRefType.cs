/*
 * Stands for one blackboard variable through a handle that Bind resolves from refInfo; until Bind
 * has succeeded, GetValue and SetValue throw. Reads go to the handle, by way of the converter if
 * there is one, while writes go to the blackboard by key in Store. With isEnablePropertyRef set,
 * both are handed to the reflection base class, which works on a member of the variable's raw
 * value. Changes made elsewhere come back through a BlackboardRelay.
 */
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>A source that stands for a blackboard variable, or for one member of the variable's value.</summary>
/// <remarks>
/// It hears both the variable and the blackboard, so a write that someone else makes through the blackboard is announced twice.
/// </remarks>
public abstract class BlackboardRefType<T> : ReflectionRefType<T>, IBlackboardRefInfoGetter, IBlackboardFollower
{
    private const string AnyBlackboard = "+";
    private const int BlackboardIdSegment = 2;

    public BlackboardRefInfo? refInfo;

    /// <summary>The member to stand for when <see cref="isEnablePropertyRef"/> is set.</summary>
    public string? propertyName;

    public bool isEnablePropertyRef;

    private BlackboardRefResult? _result;
    private bool _isChangingValue;

    public BlackboardRefInfo? RefInfo => refInfo;

    Blackboard? IBlackboardFollower.Blackboard => _result?.blackboard;

    public override bool IsReadOnly => isEnablePropertyRef ? base.IsReadOnly : _result?.varRef?.IsReadOnly ?? true;

    /// <summary>
    /// Needs a bound handle: GetValue and SetValue run CheckValid before they enter the base class.
    /// </summary>
    protected override object? SourceObject => _result!.varRef!.RawValue;

    protected override string? SourcePropertyName => propertyName;

    protected override bool IsSourceValueGetter => true;

    public override T? GetValue()
    {
        CheckValid();
        return isEnablePropertyRef ? base.GetValue() : GetVariableValue();
    }

    public override bool SetValue(T? val)
    {
        CheckValid();
        if (isEnablePropertyRef)
            return base.SetValue(val);

        // An equal value ends here, before the blackboard is touched.
        if (AreEqual(GetVariableValue(), val))
            return false;

        switch (_converter)
        {
            case null:
                Store(val);
                break;
            case { CanWrite: true }:
                StoreConverted(_converter, val);
                break;
            default:
                _converter.LogRefusedWrite();
                break;
        }

        return true;
    }

    /// <summary>The value of the variable itself, even when this source stands for one of its members.</summary>
    public T? GetVariableValue() => _result?.varRef switch
    {
        null => default,
        var variable when _converter is not null && !isEnablePropertyRef => _converter.GetValue(variable),
        VariableReferenceBase<T> typed => typed.Value,
        var variable => (T?)variable.RawValue,
    };

    /// <summary>
    /// Puts the whole value back under the variable's key, because setting a member on a boxed
    /// struct changes only the box.
    /// </summary>
    protected override void OnValueTypeValueChanged(object? changedValue) => Store(changedValue);

    protected override void Bind(bool onlyEssentials)
    {
        // Stays in a local until the type check has passed, so a throw leaves the earlier _result
        // in place.
        var result = BlackboardReferenceSolver.SolveOrThrow(refInfo);
        if (!isEnablePropertyRef && _converter is null)
            RequireFit(result.varRef!.GetType());

        _result = result;
        var relay = new BlackboardRelay(this);
        if (!onlyEssentials && result.varRef is { } variable)
            relay.FollowVariable(variable);

        _isValid = true;

        // A blackboard that has yet to be initialised will change its id, so the id is compared on delivery.
        relay.FollowSignal(AnyBlackboard);

        if (isEnablePropertyRef)
            base.Bind(onlyEssentials);
    }

    private static void RequireFit(Type handle)
    {
        // A null value type fails too. A string variable fits T = object and is read by casting
        // RawValue; an object variable does not fit T = string.
        if (VariablesUtil.GetValueType(handle)?.IsAssignableTo(typeof(T)) != true)
        {
            throw new VariableInvalidException(
                $"引用变量类型为：{handle.FullName},与目标类型{typeof(VariableReferenceBase<T>).FullName}不匹配!");
        }
    }

    private (Blackboard Blackboard, string Key) CheckValid() =>
        _result is { blackboard: { } blackboard, varRef: not null, variableName: var key } && !string.IsNullOrWhiteSpace(key)
            ? (blackboard, key)
            : throw new NullReferenceException($"无法引用正确的黑板变量：{refInfo?.ToString() ?? "null"}");

    private void StoreConverted(ValueConverter<T> converter, T? value)
    {
        // The first matching handle type stores and ends the chain. For a float variable the int
        // and bool attempts return false, the float one stores, and the rest are skipped. If none
        // matches, the converter's untyped result is stored.
        var stored = TryStoreAs<int>() || TryStoreAs<bool>() || TryStoreAs<float>()
            || TryStoreAs<Vector2>() || TryStoreAs<Vector3>() || TryStoreAs<Vector4>() || TryStoreAs<Color>()
            || TryStoreAs<Quaternion>() || TryStoreAs<Rect>() || TryStoreAs<Matrix4x4>();
        if (!stored)
            Store(converter.SetValue(value));

        bool TryStoreAs<TVariable>()
        {
            if (_result?.varRef is not VariableReferenceBase<TVariable>)
                return false;

            Store(converter.SetValue<TVariable>(value));
            return true;
        }
    }

    private void Store<TVariable>(TVariable? value)
    {
        var (blackboard, key) = CheckValid();
        // While this is set, OnBlackboardValueChanged ignores signals, so a write made here is not
        // announced again on top of the variable's own event. The finally block matters: a flag
        // left set after a failed Set would deafen the source to later signals.
        _isChangingValue = true;
        try
        {
            blackboard.Set(key, value);
        }
        finally
        {
            _isChangingValue = false;
        }
    }

    void IBlackboardFollower.OnBlackboardValueChanged(SignalTopicInfo topic, BlackboardVariableChangedSignal signal)
    {
        // The subscription covers any blackboard, so both the variable name and the id in the
        // topic must match; ids are compared without regard to case.
        if (!_isChangingValue
            && _result is { blackboard: { } blackboard }
            && signal.VariableName == _result.variableName
            && topic.GetSegment(BlackboardIdSegment).Equals(blackboard.Id, StringComparison.OrdinalIgnoreCase))
        {
            TriggerValueChange();
        }
    }
}

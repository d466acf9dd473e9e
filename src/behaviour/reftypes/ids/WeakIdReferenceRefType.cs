/*
 * Stores an id and looks the object up again on each GetValue, so the result can change between
 * reads without a change notice. Subclasses supply the lookup and the error text.
 */
namespace CobaltMarten;

/// <summary>A source that keeps only an id, and gives whatever is registered under it at the moment of the read.</summary>
public abstract class WeakIdReferenceRefType<T> : RefTypeBase<T>, IReferenceType<T>
    where T : class, IIdObject
{
    public string? idRef;
    public bool logErrorWhenNull;

    public bool IsReadOnly => false;

    public bool ReadOnlyChangable => true;

    public bool IsValid { get; private set; }

    /// <summary>
    /// Looks nothing up, so an unknown id passes here and shows only as null on a read.
    /// </summary>
    public void Initialize(InitializeContext ctx, bool onlyEssentials) => IsValid = true;

    public override T? GetValue()
    {
        // A blank id skips the lookup but is still logged when logErrorWhenNull is set.
        var found = string.IsNullOrWhiteSpace(idRef) ? null : GetValueInternal(idRef);
        if (found is null && logErrorWhenNull)
            DLog.LogError(GetErrorMessage());

        return found;
    }

    public override bool SetValue(T? val)
    {
        // Compares ids, not objects: with idRef "a", another object whose Id is "a" changes
        // nothing, while null clears idRef and is announced.
        if (idRef == val?.Id)
            return false;

        idRef = val?.Id;
        TriggerValueChange();
        return true;
    }

    /// <summary>
    /// Null and foreign types both throw, so clearing the id has to go through SetValue.
    /// </summary>
    public override bool SetRawValue(object? val) => SetValue(val as T ?? throw new ArgumentException(nameof(val)));

    protected abstract T? GetValueInternal(string id);

    protected abstract string GetErrorMessage();
}

/// <summary>Finds a blackboard by id.</summary>
public sealed class WeakBlackboardReferenceRefType : WeakIdReferenceRefType<Blackboard>
{
    protected override Blackboard? GetValueInternal(string id) => BlackboardMaster.Get(id);

    protected override string GetErrorMessage() => $"无法找到id为:{idRef}的黑板";
}

/// <summary>Finds a logic unit by id.</summary>
public sealed class WeakLogicUnitReferenceRefType : WeakIdReferenceRefType<IBasicLogicUnit>
{
    protected override IBasicLogicUnit? GetValueInternal(string id) => LogicUnitMaster.Get(id);

    protected override string GetErrorMessage() => $"无法找到id为:{idRef}的逻辑单元";
}

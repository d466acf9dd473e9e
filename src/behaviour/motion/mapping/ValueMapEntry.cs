using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>Follows a number and normalises it over a range. One that is set up wrongly reports why and stays inert.</summary>
public abstract class ValueMapEntry : IRequireInitialize
{
    public FloatRef? source = VRef.Basic.Float(0);

    /// <summary>Use the two bounds in place of 0 and 1.</summary>
    public BoolRef? customRange = VRef.Basic.Bool(false);

    public FloatRef? rangeMin = VRef.Basic.Float(0);
    public FloatRef? rangeMax = VRef.Basic.Float(0);

    /// <summary>Compare the source on every frame, for one that does not announce its changes.</summary>
    public BoolRef? activePolling = VRef.Basic.Bool(false);

    private IErrorCollector? _errCol;
    private float _oldValue;
    private bool _isActive;

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        _errCol = ctx.IsValid ? ctx.ErrorCollector : null;
        VariableFields.Initialize(this, ctx, onlyEssentials);
        if (!Expect(source, nameof(source), "source尚未初始化") || !InitializeFields(ctx, onlyEssentials) || onlyEssentials)
            return;

        _isActive = true;
        if (!activePolling.ValueOr(false))
            source.Required().OnValueChanged.AddListener(OnSourceValueChanged);

        OnSourceValueChanged(source.Read());
    }

    internal void Release()
    {
        _isActive = false;
        source?.OnValueChanged.RemoveListener(OnSourceValueChanged);
    }

    internal void Poll()
    {
        if (_isActive && activePolling.ValueOr(false) && source.Read() is var value && value != _oldValue)
            OnSourceValueChanged(value);
    }

    /// <returns>Whether the entry can work.</returns>
    protected abstract bool InitializeFields(InitializeContext ctx, bool onlyEssentials);

    protected virtual void OnSourceValueChanged(float val)
    {
        _oldValue = val;
        var (min, max) = customRange.ValueOr(false) ? (rangeMin.Read(), rangeMax.Read()) : (0, 1);

        // A range without width is a threshold.
        if (min == max)
            MapValue(val < min ? 0 : 1);
        else
            MapValue(Scalar.InverseLerp(min, max, val));
    }

    /// <summary>Writes the result for a position from 0 to 1.</summary>
    protected abstract void MapValue(float t);

    protected bool Expect(VariableReferenceBase? handle, string name, string messageWhenMissing) =>
        handle is not null || Report(new NullReferenceException(messageWhenMissing), name, handle);

    /// <returns>Always false.</returns>
    protected bool Report(Exception failure, string name, VariableReferenceBase? handle)
    {
        _errCol?.PushError(new VarRefError(failure, name, handle));
        return false;
    }
}

/// <summary>An entry that writes a result of kind <typeparamref name="T"/>.</summary>
public abstract class ValueMapEntry<T> : ValueMapEntry
    where T : VariableReferenceBase
{
    // Checked below and not by binding, which would throw and so stop the mapper's other entries.
    public T? result;

    protected override bool InitializeFields(InitializeContext ctx, bool onlyEssentials)
    {
        try
        {
            result.CheckWritable();
        }
        catch (VariableInvalidException readOnly)
        {
            return Report(readOnly, nameof(result), result);
        }

        return Expect(result, nameof(result), "result尚未初始化");
    }
}

/// <summary>An entry whose result lies between two ends of kind <typeparamref name="TEnd"/>.</summary>
public abstract class ValueMapEntry<T, TEnd>(TEnd? min, TEnd? max) : ValueMapEntry<T>
    where T : VariableReferenceBase
    where TEnd : VariableReferenceBase
{
    public TEnd? min = min;
    public TEnd? max = max;

    protected override bool InitializeFields(InitializeContext ctx, bool onlyEssentials) =>
        base.InitializeFields(ctx, onlyEssentials)
        && Expect(min, nameof(min), "min字段尚未初始化")
        && Expect(max, nameof(max), "max字段尚未初始化");
}

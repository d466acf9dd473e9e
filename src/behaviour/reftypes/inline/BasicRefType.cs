using System.Text.Json;
using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The source that holds its value itself.</summary>
public abstract class BasicRefType<T> : RefTypeBase<T>, IReferenceType<T>
{
    public T? val;

    [Authored]
    private bool _isReadOnly;

    public virtual bool IsValid => true;

    public virtual bool ReadOnlyChangable => true;

    public virtual bool IsReadOnly
    {
        get => _isReadOnly;
        set => _isReadOnly = value;
    }

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
    }

    public override T? GetValue() => val;

    public override bool SetValue(T? val)
    {
        if (AreEqual(this.val, val))
            return false;

        this.val = val;
        TriggerValueChange();
        return true;
    }

    /// <summary>Takes the value from a file that writes it in place of the handle.</summary>
    internal virtual void ReadValue(DataValue value) => val = value.As<T>();
}

public sealed partial class BasicColorRefType
{
    public BasicColorRefType() => val = Color.White;
}

public sealed partial class BasicQuaternionRefType
{
    public BasicQuaternionRefType() => val = Quaternion.Identity;
}

public sealed partial class BasicEaseEvalRefType
{
    public override void EditorResetValue() => val = null;

    /// <summary>The name of a standard curve stands for its evaluator.</summary>
    internal override void ReadValue(DataValue value) => val = value.Kind == JsonValueKind.String
        ? new TweenEaseEvaluator(value.As<Lib.Ease>(), reverse: false)
        : value.As<IEaseEvaluator>();
}

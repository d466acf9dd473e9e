using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The base of randomizers that draw from their own settings. A result that is not authored is made.</summary>
public abstract class ValueRandomizer<TRef, T> : IValueRandomizer<T>
    where TRef : VariableReferenceBase<T>
    where T : struct
{
    [Authored]
    [IgnoreCodeGeneration]
    private TRef? _result;

    /// <summary>The context of the latest initialisation.</summary>
    public InitializeContext CurrentContext { get; set; }

    public VariableReferenceBase<T> LastValue => _result ??= (TRef)VRef.Basic.CreateInstance(default(T));

    public object? LastRawValue => LastValue.Value;

    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        CurrentContext = ctx;
        VariableFields.Initialize(this, ctx, onlyEssentials);
        LastValue.Initialize(ctx, onlyEssentials);
    }

    public void Generate() => LastValue.Value = Draw();

    public virtual void Reset()
    {
    }

    protected abstract T Draw();
}

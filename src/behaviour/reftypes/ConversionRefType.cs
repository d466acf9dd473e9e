namespace CobaltMarten;

/// <summary>A source bound at initialisation, whose own kind of value may differ from <typeparamref name="T"/>.</summary>
public abstract class ConversionRefType<T> : RefTypeBase<T>, IReferenceType<T>
{
    /// <summary>The conversion between the source's kind and <typeparamref name="T"/>; empty when none is needed.</summary>
    public ConversionInfo convInfo;

    protected bool _isValid;
    protected ValueConverter<T>? _converter;

    public virtual bool IsReadOnly => false;

    public virtual bool ReadOnlyChangable => false;

    public virtual bool IsValid => _isValid;

    /// <summary>Whether an initialisation has been tried, whatever its outcome.</summary>
    protected bool Initialized { get; private set; }

    /// <summary>Binds the source. A full initialisation runs once; one for essentials only runs every time.</summary>
    public virtual void Initialize(InitializeContext ctx, bool onlyEssentials)
    {
        if (Initialized && !onlyEssentials)
            return;

        try
        {
            _converter = convInfo.IsEmpty ? null : new ValueConverter<T>(convInfo);
            Bind(onlyEssentials);
        }
        finally
        {
            Initialized = true;
        }
    }

    /// <summary>Finds what the source stands for and marks it valid, or throws.</summary>
    protected abstract void Bind(bool onlyEssentials);
}

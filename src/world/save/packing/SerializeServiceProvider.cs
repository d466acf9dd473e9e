namespace Lumwick.Orvu.SimWorld;

/// <summary>Tells the encoder which context and property it is working for.</summary>
public sealed class SerializeServiceProvider : IServiceProvider
{
    public SerializeContextBase? Context { get; set; }

    /// <summary>The property being encoded. Another name restarts the count of references.</summary>
    public string? PropName
    {
        get;
        set
        {
            if (field != value)
                (field, ObjectRefIndex) = (value, 0);
        }
    }

    /// <summary>How many engine-object references of the property have been met.</summary>
    public int ObjectRefIndex { get; set; }

    public object? GetService(Type serviceType) => serviceType == typeof(SerializeContextBase)
        ? Context
        : throw new NotSupportedException($"There is no service of type {serviceType}.");
}

namespace JQV;

internal abstract class ServiceSlot(string? label)
{
    public string? Label { get; } = label;

    public object? Service { get; set; }
}

/// <summary>Holds one service of a module.</summary>
internal sealed class ServiceSlot<T>(ServiceModule module, string? label) : ServiceSlot(label)
    where T : class
{
    /// <summary>The service, after the readiness check; null when the module cannot start.</summary>
    public T? Ready => module.CheckInit() ? (T?)Service : null;

    /// <summary>The service, without the readiness check.</summary>
    public T? Value
    {
        get
        {
            module.NoteUse();
            return (T?)Service;
        }
        set
        {
            module.NoteUse();
            Service = value;
        }
    }
}

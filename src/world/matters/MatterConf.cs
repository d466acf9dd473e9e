namespace Lumwick.Orvu.SimWorld;

/// <summary>A typed addition to the definition of a matter.</summary>
public interface IMatterConfSection : IUnion<IMatterConfSection>;

/// <summary>The definition of a kind of content that entities hold in their containers.</summary>
public class MatterConf
{
    [Slot(0)] public string? matterId;
    [Slot(1)] public string? category;
    [Slot(2)] public string? type;
    [Slot(3)] public string[]? tags = [];
    [Slot(5)] private List<IMatterConfSection?>? _sections = [];

    // It has no slot, so packed content cannot carry it.
    [Authored] private List<MatterMetadata>? _metadata = [];

    public IReadOnlyList<IMatterConfSection?> Sections => _sections ??= [];

    /// <summary>The first section that is a <typeparamref name="T"/>.</summary>
    public T? GetSection<T>() where T : class => _sections.FirstOfType<T>();

    /// <summary>The value of the first pair with that key, in any case.</summary>
    public string? GetMetadata(string? key) =>
        _metadata?.Find(pair => string.Equals(pair.key, key, StringComparison.OrdinalIgnoreCase))?.value;
}

/// <summary>A free text that is attached to a matter under a key.</summary>
public class MatterMetadata
{
    [Slot(0)] public string? key;
    [Slot(1)] public string? value;
}

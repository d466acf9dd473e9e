namespace Tidewrack;

/// <summary>Owns one root record and the serializer behind it.</summary>
public interface ITidewrack : IDisposable
{
    /// <summary>The save id of the root record, and so the first segment of every path below it.</summary>
    string Id { get; }

    Serializer Serializer { get; }

    /// <summary>Reads the root record. When nothing is stored, it makes a new one and saves that.</summary>
    void Load();

    /// <inheritdoc cref="Load"/>
    Task LoadAsync(CancellationToken token = default);

    void Save();

    Task SaveAsync(CancellationToken token = default);

    void Backup();

    Task BackupAsync(CancellationToken token = default);

    T CreateData<T>()
        where T : new();
}

/// <summary>A root store that gives access to its record.</summary>
public interface ITidewrack<out T> : ITidewrack
    where T : ISavable, ISerializeRoot
{
    /// <summary>The root record; null until the first load.</summary>
    T? Data { get; }
}

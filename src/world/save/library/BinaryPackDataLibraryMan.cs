namespace Lumwick.Orvu.SimWorld;

/// <summary>A store of configuration bytes.</summary>
public interface IBinaryPackDataLibrary
{
    /// <summary>The bytes of a piece of content, by property name.</summary>
    Dictionary<string, byte[]>? GetData(string key);
}

/// <summary>A library in which every key has no properties.</summary>
public sealed class EmptyBinaryPackDataLibrary : IBinaryPackDataLibrary
{
    public Dictionary<string, byte[]> GetData(string key) => [];
}

/// <summary>No library is registered under the name that the message gives.</summary>
public sealed class BinaryPackDataLibraryNotFoundException(string name) : Exception(name);

/// <summary>The data libraries by name.</summary>
public static class BinaryPackDataLibraryMan
{
    private static readonly Dictionary<string, IBinaryPackDataLibrary> Libraries = [];

    static BinaryPackDataLibraryMan() => Engine.Stopped += () => Libraries.Keys.ToList().ForEach(UnRegisterLibrary);

    public static IBinaryPackDataLibrary? GetLibrary(string name) => Libraries.GetValueOrDefault(name);

    /// <summary>Replaces a library of that name, without disposing it.</summary>
    public static void RegisterLibrary(string name, IBinaryPackDataLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        Libraries[name] = library;
    }

    /// <summary>Removes and disposes the library of that name, if there is one.</summary>
    public static void UnRegisterLibrary(string name)
    {
        Libraries.Remove(name, out var library);
        (library as IDisposable)?.Dispose();
    }
}

namespace Lumwick.Orvu.SimWorld;

/// <summary>What a sub-app implements to add members to unions, in a group of its own, and to take them away again.</summary>
public interface IUnloadableUnionLoader
{
    void RegisterTypes();

    void UnRegisterTypes();
}

/// <summary>Where sub-apps hand in their union members.</summary>
public static class UnloadableUnionFormatter
{
    internal const ushort BuiltInGroup = 0;

    /// <summary>Has no effect: further members arrive only through loaders.</summary>
    public static void TryRegisterFromAssemblies()
    {
    }

    /// <summary>Registers a loader's members until the next clean-up. A second loader of the same type is ignored.</summary>
    public static void AddLoader(IUnloadableUnionLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        if (BinaryPackCleaner.HasLoader(loader.GetType()))
            return;

        loader.RegisterTypes();
        BinaryPackCleaner.AddLoader(loader);
    }

    public static void AddLoaders(params IUnloadableUnionLoader[] loaders)
    {
        foreach (var loader in loaders)
            AddLoader(loader);
    }
}

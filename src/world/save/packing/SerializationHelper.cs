using System.Diagnostics.CodeAnalysis;
using MemoryPack;

namespace Lumwick.Orvu.SimWorld;

/// <summary>Options, keys and libraries for serialize contexts.</summary>
public static class SerializationHelper
{
    private const int MaxPooledOptions = 100;

    private static readonly Stack<MemoryPackSerializerOptions> OptionsPool = [];

    public static MemoryPackSerializerOptions RentOptions(SerializeContextBase ctx)
    {
        if (!OptionsPool.TryPop(out var options))
            options = MemoryPackSerializerOptions.Utf8 with { ServiceProvider = new SerializeServiceProvider() };

        SetContextData(options, ctx, propName: null);
        return options;
    }

    public static void ReturnOptions(MemoryPackSerializerOptions options)
    {
        if (OptionsPool.Contains(options))
            throw new InvalidOperationException("The options have been returned already.");

        SetContextData(options, ctx: null, propName: null);
        if (OptionsPool.Count < MaxPooledOptions)
            OptionsPool.Push(options);
    }

    public static void SetContextData(MemoryPackSerializerOptions options, SerializeContextBase? ctx, string? propName)
    {
        if (options.ServiceProvider is SerializeServiceProvider provider)
            (provider.Context, provider.PropName) = (ctx, propName);
    }

    /// <summary>The key of a nested owner: "key@member", and from there on "key@member.inner".</summary>
    public static string BuildKey(string? baseKey, string propName) =>
        $"{baseKey}{(baseKey.AsSpan().Contains('@') ? '.' : '@')}{propName}";

    /// <summary>Fills and returns an owner's cached library. A missing one is logged, and an empty one takes its place.</summary>
    public static IBinaryPackDataLibrary GetBinaryPackLibraryByName([NotNull] ref IBinaryPackDataLibrary? dataLib, string name)
    {
        dataLib ??= BinaryPackDataLibraryMan.GetLibrary(name);
        if (dataLib is null)
            EngineLog.Exception(new BinaryPackDataLibraryNotFoundException(name));

        return dataLib ??= new EmptyBinaryPackDataLibrary();
    }

    /// <summary>The library registered under that name now. A missing one is logged, and an empty one takes its place.</summary>
    public static IBinaryPackDataLibrary GetBinaryPackLibraryByName(string name)
    {
        IBinaryPackDataLibrary? dataLib = null;
        return GetBinaryPackLibraryByName(ref dataLib, name);
    }
}

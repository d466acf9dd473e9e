using System.Runtime.Loader;

namespace Orvu.Packer;

/// <summary>
/// An engine with the built-in resources and a sub-app's classes, in which sources are loaded just as the run time will load
/// them. A running engine is borrowed, and left as it was found.
/// </summary>
internal sealed class Workbench : IDisposable, ILogSink
{
    private readonly ILogSink _outerSink = EngineLog.Sink;
    private readonly AssetStore? _outerBuiltIns = BuiltInResources.Store;
    private readonly AssemblyLoadContext _code = new(nameof(Workbench), isCollectible: true);
    private readonly List<string> _problems = [];
    private readonly HeadlessHost? _ownHost;
    private readonly SourceStore? _builtIns;

    public Workbench(SourceTree? builtIns, IEnumerable<byte[]> assemblies)
    {
        LoadCode(assemblies);
        _ownHost = Engine.IsRunning ? null : new HeadlessHost();
        _builtIns = builtIns is null ? null : new SourceStore(builtIns);
        BuiltInResources.Store = _builtIns ?? _outerBuiltIns;
        EngineLog.Sink = this;
    }

    /// <summary>Loads every file, and raises all problems at once.</summary>
    /// <param name="visit">Gets each document when it is fully loaded and not yet stored.</param>
    public List<ImportedAsset> Import(SourceTree sources, Action<AuthoredDocument> visit)
    {
        using var store = new SourceStore(sources);
        var assets = new List<ImportedAsset>();
        foreach (var path in sources.Files.Keys)
        {
            try
            {
                var file = store.Open(path);
                var (bytes, types) = AuthoredDocument.CanRead(file) ? ImportDocument(file, visit) : ImportFile(file);
                var uses = file.Dependencies.Where(other => other != path && store.Contains(other));
                assets.Add(new(path, bytes, [.. types.Select(type => type.FullName!)], [.. uses]));
            }
            catch (Exception failure)
            {
                _problems.Add(failure is AuthoredDataException ? failure.Message : $"{path}: {failure.Message}");
            }
        }

        PackException.ThrowIfAny(_problems);
        return assets;
    }

    public void Dispose()
    {
        _builtIns?.Dispose();
        BuiltInResources.Store = null;
        _ownHost?.Dispose();
        BuiltInResources.Store = _outerBuiltIns;
        EngineLog.Sink = _outerSink;
        _code.Unload();
    }

    /// <summary>The loader only logs a failing load callback, so that the run time can go on. Here it is a problem.</summary>
    void ILogSink.Write(in LogEntry entry)
    {
        if (entry.Exception is AuthoredDataException failure)
            _problems.Add(failure.Message);
        else
            _outerSink.Write(entry);
    }

    private static (byte[] Bytes, Type[] Types) ImportFile(AssetFile file)
    {
        var importers = AssetImporterAttribute.For(file.Path);
        Type[] types = [.. importers.Select(importer => importer.Asset).DefaultIfEmpty(typeof(TextAsset))];
        foreach (var type in types)
            file.Load(file.Path, type);

        return (file.Bytes, types);
    }

    private static (byte[] Bytes, Type[] Types) ImportDocument(AssetFile file, Action<AuthoredDocument> visit)
    {
        var document = new AuthoredDocument(file);
        try
        {
            visit(document.ReadFields().Finish());
            var type = file.HasExtension(AuthoredDocument.SceneExtension) ? typeof(SceneHandle) : typeof(SceneNode);
            return (document.Store(), [document.Asset?.GetType() ?? type]);
        }
        finally
        {
            document.Asset?.DestroyNow();
            foreach (var root in document.Roots)
                root.DestroyNow();
        }
    }

    private void LoadCode(IEnumerable<byte[]> assemblies)
    {
        try
        {
            foreach (var assembly in assemblies)
                _code.LoadFromStream(new MemoryStream(assembly));
        }
        catch (BadImageFormatException failure)
        {
            _code.Unload();
            throw new PackException($"The sub-app's assembly cannot be loaded: {failure.Message}");
        }
    }
}

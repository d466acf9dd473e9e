namespace Lumwick.Testing;

/// <summary>Starts service modules with the least that a test needs. The engine forgets them when it stops.</summary>
public static class TestServices
{
    public static void Register(string module, Action install) =>
        Bootstrapper.AddBootstrapper(module, Stub.Of<IBootstrapper>(new { Execute = install }));

    /// <summary>Serves the built-in resources straight from their sources, and gives their folder.</summary>
    public static string UseBuiltInContent()
    {
        var folder = Path.Combine(Repository.Root, "content", "builtin");
        BuiltInResources.Store = new AssetFolder(folder);
        return folder;
    }

    /// <summary>Sends the lines of all loggers to the engine log, where the headless host keeps them.</summary>
    public static void UseEngineLog() => Register(nameof(Log), () =>
    {
        var create = (string? name, Log.LogLevel level) => new EarlyLogger(name, level);
        Log.SetLoggerFactory(Stub.Of<Log.ILoggerFactory>(new { CreateLogger = create }));
        Log.SetScreenPrinter(Stub.Of<Log.IScreenPrinter>());
    });

    /// <summary>Gives <see cref="Sys.Info"/> the members of an anonymous record; it may be called again to change them.</summary>
    public static void UseDeviceInfo(object? members = null)
    {
        if (Sys.InfoIfAvailable is null)
        {
            Register(nameof(Sys), () =>
            {
                Sys.SetInstance(Stub.Of<Sys.IPerf>());
                Sys.SetInstance(Stub.Of<Sys.IInfo>());
                Sys.SetInstance(Stub.Of<Sys.IMisc>());
            });
        }

        Sys.SetInstance(Stub.Of<Sys.IInfo>(members));
    }

    /// <summary>Lets <see cref="FiDi"/> work on plain files, with every path type taken inside one folder.</summary>
    public static void UsePlainFiles(string root) => Register(nameof(FiDi), () => FiDi.SetInstance(
        Stub.Of<FiDi.IFileDirectoryProvider>(new
        {
            GetPathByPathMode = (Func<string, FiDi.PathType, string>)((path, _) => Path.Combine(root, path)),
            Exists = (Func<string, FiDi.ExistsResult>)(path => new(File.Exists(path), Directory.Exists(path))),
            Open = (Func<string, FileMode, FileAccess, Stream>)File.Open,
            OpenAsync = (Func<string, FileMode, FileAccess, Task<Stream>>)OpenAsync,
            GetFiles = (Func<string, string, SearchOption, string[]>)Directory.GetFiles,
            GetDirectories = (Func<string, string, SearchOption, string[]>)Directory.GetDirectories,
            GetFileSize = (Func<string, long>)(path => new FileInfo(path).Length),
            Move = (Action<string, string>)Move,
        })));

    private static async Task<Stream> OpenAsync(string path, FileMode mode, FileAccess access) => File.Open(path, mode, access);

    private static void Move(string from, string to)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(from, to, overwrite: true);
    }
}

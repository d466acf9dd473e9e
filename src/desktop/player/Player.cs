using System.Runtime.InteropServices;
using App.Main;

namespace Orvu.Desktop;

/// <summary>The desktop player: it starts the engine with its back-ends, feeds it frames and stops it in order.</summary>
internal sealed class Player(PlayerOptions options) : IDisposable
{
    private const string Title = "Orvu";
    private const string SubAppDescription = "subapp.json";

    private static readonly TimeSpan PausedPollTime = TimeSpan.FromMilliseconds(100);

    private readonly Stack<IDisposable> _owned = [];
    private DesktopWindow? _window;
    private DesktopHost? _host;
    private FreedMemory? _freed;
    private LogFile? _log;
    private volatile bool _interrupted;

    private bool ShouldQuit => _interrupted || Engine.QuitRequested;

    public void Run()
    {
        UseDataFolder();
        Engine.Start(TimeProvider.System);
        QuitOn(PosixSignal.SIGINT);
        QuitOn(PosixSignal.SIGTERM);
        OpenBackends();
        DescribeDevice();
        Boot();
        RunFrames();
    }

    public void Dispose()
    {
        // The engine goes first: its quit callbacks may still draw and play.
        Engine.Stop();
        while (_owned.TryPop(out var owned))
        {
            owned.Dispose();
        }
    }

    private static void SaveScreenshot(FileInfo file)
    {
        var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
        foreach (ref var pixel in picture.EditPixels<Color32>())
        {
            pixel.a = byte.MaxValue;
        }

        File.WriteAllBytes(file.FullName, picture.EncodePng());
        picture.DestroyNow();
    }

    private T Own<T>(T resource)
        where T : IDisposable
    {
        _owned.Push(resource);
        return resource;
    }

    /// <summary>The first signal asks for an orderly quit; a second one ends the process.</summary>
    private void QuitOn(PosixSignal signal) => Own(PosixSignalRegistration.Create(signal, context =>
    {
        context.Cancel = !_interrupted;
        _interrupted = true;
    }));

    private void OpenBackends()
    {
        Screen.Resize(options.Size.x, options.Size.y);
        _freed = Own(new FreedMemory());
        if (!options.Headless || options.Screenshot is not null)
        {
            _window = Own(new DesktopWindow(Title, options.Size.x, options.Size.y, offscreen: options.Headless));
            _window.SetVerticalSync(true);
            Own(new SdlInput(_window));
            SystemShell.CopyRequested += DesktopWindow.CopyToClipboard;
            SystemShell.OpenRequested += DesktopWindow.OpenUrl;
            if (!options.Headless && SdlAudio.TryOpen() is { } audio)
            {
                _window.EventReceived += Own(audio).Handle;
            }
        }
    }

    /// <summary>
    /// The engine log goes to a file in the data folder; only a debug build shows it on the console too, so that a release
    /// run prints nothing but what it tells the person at the desktop.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be written to.</exception>
    private void UseDataFolder()
    {
        var folder = options.Data.FullName;
        try
        {
            Directory.CreateDirectory(folder);
            _log = Own(new LogFile(Path.Combine(folder, LogFile.FileName), echoes: options.Debug));
            Paths.UseDataFolder(folder);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"--data {folder} cannot be written to: {failure.Message}", failure);
        }
    }

    /// <summary>Tells of a trouble in one line on the error stream, also in a release build, and keeps it in the log.</summary>
    private void Tell(string trouble)
    {
        EngineLog.Warning(trouble);
        Console.Error.WriteLine($"{trouble} The full log is in {_log?.Path}.");
    }

    private void DescribeDevice()
    {
        Device.IsDebugBuild = options.Debug;
        Device.Network = options.Offline ? NetworkReach.None : NetworkReach.Local;
        Device.SystemLanguage = options.Locale.EnglishName;
        Device.ProcessorMegahertz = Machine.ProcessorMegahertz;
    }

    private void Boot()
    {
        if (options.Scene is { } scene)
        {
            // The package, when there is one, lends the scene its built-in shaders and pictures.
            if (options.Package.Exists)
            {
                BuiltInResources.Store = PackagedBuiltIns.Open(options.Package.FullName);
            }

            var root = SceneRoot(scene);
            Engine.Boot(Own(new AssetFolder(root)).Scene(Path.GetRelativePath(root, scene.FullName).Replace('\\', '/')));
            return;
        }

        var host = _host = Own(new DesktopHost(options.Locale, options.Server));
        host.Trouble.Found += Tell;
        NativeHost.Current = host;
        InstalledPackage.Use(options.Package);
        host.ShowSplash();
        AppBoot.Run();
    }

    /// <summary>
    /// Where a scene's asset paths start: at the sub-app that holds it (the nearest folder above with a sub-app description),
    /// as they do once it is packed, or else at the scene's own folder.
    /// </summary>
    private static string SceneRoot(FileInfo scene)
    {
        for (var folder = scene.Directory; folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, SubAppDescription)))
            {
                return folder.FullName;
            }
        }

        return scene.DirectoryName!;
    }

    /// <summary>
    /// The rate to hold frames to. Nothing moves while the splash covers the screen, so those frames are not held back: the
    /// start-up steps that wait for a frame get the next one at once.
    /// </summary>
    private int PacedFrameRate => _host is { ShowsSplash: true } ? 0 : Time.TargetFrameRate;

    private void RunFrames()
    {
        var pacer = new FramePacer();
        for (var frame = 1; ; frame++)
        {
            _window?.PollEvents();
            while (Engine.IsPaused && !ShouldQuit && _window is not null)
            {
                _window.PollEvents(PausedPollTime);
                pacer.Restart();
            }

            Engine.RunFrame(pacer.BeginFrame());
            if (ShouldQuit || frame == options.Frames)
            {
                break;
            }

            _window?.Present();
            _freed?.AfterFrame();
            pacer.WaitForNextFrame(PacedFrameRate);
        }

        if (options.Screenshot is { } file)
        {
            SaveScreenshot(file);
        }
    }
}

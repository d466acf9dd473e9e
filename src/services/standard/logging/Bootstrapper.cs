namespace JQV.Impl.Logging;

/// <summary>Starts <see cref="Log"/>: the uploader, the named loggers and the printer on the screen.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute()
    {
        LogUploader.Initialize();
        Log.SetLoggerFactory(new LoggerFactory());
        Log.SetScreenPrinter(new OrvuScreenPrinter());
        if (Sys.Info is { IsDebugBuild: true })
            OrvuScreenPrinter.AddCheats();
    }
}

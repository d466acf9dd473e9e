namespace Lumwick.Zorv;

/// <summary>Attaches tags to the reports of a crash-report back-end.</summary>
public interface ICrashReportInfoSetter
{
    void SetCustomInfo(string key, string? value);
}

/// <summary>Sends an error to a crash-report back-end.</summary>
public interface ICrashReportHandler
{
    void Report(Exception error);
}

/// <summary>The hub through which the app tags crash reports. It keeps the handlers but does not call them.</summary>
public static class CrashReporter
{
    private static readonly List<ICrashReportHandler> Registered = [];
    private static ICrashReportInfoSetter? _infoSetter;

    static CrashReporter() => Engine.Stopped += () =>
    {
        _infoSetter = null;
        Registered.Clear();
    };

    public static IReadOnlyList<ICrashReportHandler> Handlers => Registered;

    public static void SetInfoSetter(ICrashReportInfoSetter infoSetter) =>
        _infoSetter = infoSetter ?? throw new ArgumentNullException(nameof(infoSetter));

    public static void SetCustomInfo(string key, string? value)
    {
        if (_infoSetter is null)
            EngineLog.Info("LWCrashReport: InfoSetter is not been set!");
        else
            _infoSetter.SetCustomInfo(key, value);
    }

    public static void RegisterReportHandler(ICrashReportHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!Registered.Contains(handler))
            Registered.Add(handler);
    }

    public static void UnregisterReportHandler(ICrashReportHandler? handler)
    {
        if (handler is not null)
            Registered.Remove(handler);
    }
}

namespace Lumwick.Orvu;

/// <summary>The routes of the host's crash-report service. Nothing is sent before <see cref="Initialize"/>.</summary>
public static class CrashHelper
{
    private const int ScriptExceptionType = 4;

    private static bool _initialized;

    static CrashHelper() => Engine.Stopped += () => _initialized = false;

    public static void Initialize()
    {
        if (_initialized)
            return;

        CrashAgent.Initialize();
        _initialized = true;
        SetUserId("init");
        Log.Info("[CrashHelper] Initialize OK");
    }

    public static void ReportException(string name, string? reason, string? stackTrace) =>
        ReportException(ScriptExceptionType, name, reason, stackTrace);

    public static void ReportException(int type, string name, string? reason, string? stacktrace) =>
        Send("reportException", new { type, name, reason, stacktrace });

    public static void PrintLog(string message) => PrintLog(0, message);

    /// <summary>Writes a line to the engine log, and to the log that accompanies a report.</summary>
    public static void PrintLog(int logType, string message)
    {
        // The crash report's own trail, which a release build must keep too.
        EngineLog.KeptInRelease(message);
        Send("printLog", new { logType, message });
    }

    public static void SetUserId(string? userId) => Send("setUserId", new { userId });

    public static void PutUserData(string key, string? value) => Send("putUserData", new { key, value });

    public static void SetCustomInfo(string key, string? value) => PutUserData(key, value);

    private static void Send(string action, object payload)
    {
        if (_initialized)
            RouteAsync.Send($"bugly/{action}", payload);
    }
}

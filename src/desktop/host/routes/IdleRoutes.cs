namespace Orvu.Desktop;

/// <summary>The services that a desktop lacks. Reports stay on the machine, and there is never an ad or a store pack.</summary>
internal static class IdleRoutes
{
    private static readonly string[] Reports =
    [
        "analysis/*",
        "bugly/*",
        "util/setCrashTag",
        "business/allowInspireVideo",
        "business/rejectedInspireVideo",
        "ad/removeBanner",
    ];

    private static readonly string[] AnsweredWithNo =
    [
        "account/isLogin",
        "ad/isInterstitialLoad",
        "business/isInspireOpen",
        "business/isPlayInspireVideo",
        "util/supportBundle",
    ];

    public static void AddTo(RouteTable routes)
    {
        foreach (var route in Reports)
            routes.Map(route, LogInDebugBuild);

        foreach (var route in AnsweredWithNo)
            routes.Answer(route, _ => false);
    }

    private static void LogInDebugBuild(RouteRequest request)
    {
        if (Device.IsDebugBuild)
            EngineLog.Info($"[Host] {request.Name} {request.Json}");
    }
}

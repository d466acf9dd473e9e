namespace App.Main.Tests;

/// <summary>The whole app in this process, on a stepped clock, beside a scripted native host.</summary>
internal sealed class AppRig : IDisposable
{
    private readonly OffscreenHost? _display;

    public AppRig(string projectCode = "orvu", string language = "en", string? dataFolder = null, bool draws = false)
    {
        var package = SamplePackage.For(projectCode);
        _display = draws ? new(640, 360, dataFolder) : null;
        Host = _display?.Host ?? new(dataFolder);
        Paths.Package = package;
        Device.OperatingSystem = "Android OS 13";
        Native = new ScriptedHost()
            .Answer("base/getAppConfig", new { language, versionName = "1.0.0" })
            .Answer("account/getBaseHeadInfo", new { OpenID = "child" })
            .Answer("util/getAvailMemory", 2048)
            .Answer("base/getCountry", "US");
    }

    public HeadlessHost Host { get; }

    public ScriptedHost Native { get; }

    public IEnumerable<string> Lines => Host.Log.Select(entry => entry.Message);

    public IEnumerable<string> Steps => LinesAfter("[AppStartupster.RunAsync] invoke Execute: ");

    /// <summary>The running sub-app and its scene, as "farm/barn".</summary>
    public string Place => $"{SubAppSystem.CurrentSubApp?.Id}/{Scenes.Active.Name}";

    public IEnumerable<string> LinesAfter(string prefix) =>
        Lines.Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).Select(line => line[prefix.Length..]);

    /// <summary>The maps of the analytics events of that name.</summary>
    public List<Dictionary<string, LWJsonObject>> Events(string name) =>
    [
        .. Native.CallsOf("analysis/quorlenRecordEvent")
            .Where(call => call["eventName"].AsString() == name)
            .Select(call => call["customMap"].AsDictionary()!),
    ];

    public Texture2D Capture() => _display!.Capture();

    /// <summary>Runs the start-up steps. A release build then falls silent, which would hide errors from a test.</summary>
    public void Start(SceneSource? firstScene = null)
    {
        AppBoot.Run(firstScene);
        Host.RunUntil(() => AppStartupSystem.StartupContext.HalfwayFinished);
        Log.GlobalEnabled = true;
    }

    public AppRig Boot()
    {
        Start();
        ArriveAt(subAppId: null, "home");
        return this;
    }

    /// <summary>Runs until the switch to that scene has ended and its loading view is gone. An error in the log fails.</summary>
    public void ArriveAt(string? subAppId, string scene)
    {
        Host.RunUntil(() => Host.Failures.Count > 0
            || (Scenes.Active.Name == scene && !Scene.HasSession && (subAppId is null || subAppId == RunningSubApp.Id)));
        Host.Advance(1);
        Assert.True(Host.Failures.Count == 0, string.Join('\n', Host.Failures));
    }

    public void Dispose() => ((IDisposable?)_display ?? Host).Dispose();
}

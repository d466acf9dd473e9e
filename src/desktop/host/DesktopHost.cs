using JQV.Impl.Android;
using Lumwick.Orvu.SubAppSys;

namespace Orvu.Desktop;

/// <summary>Plays the native side of the app on a desktop. It needs no window: what it shows goes through the engine.</summary>
public sealed class DesktopHost : INativeHost, IDisposable
{
    private const int AndroidApiLevel = 34;

    private readonly DeviceRoutes _device;
    private readonly ServerRelay _relay;
    private readonly HostViews _views;
    private readonly DesktopActivity _activity = new();

    /// <param name="locale">The language and country that the device reports.</param>
    /// <param name="server">Where requests to the maker's services go. Without one they fail.</param>
    public DesktopHost(HostLocale locale, Uri? server = null)
    {
        _device = new DeviceRoutes(locale);
        _relay = new ServerRelay(server, Trouble);
        _views = new HostViews(HostTexts.For(locale));

        // Files are fetched without the relay, so their hosts must name the server itself.
        if (server is not null)
            SubAppHosts.HotFix = SubAppHosts.Resources = server.AbsoluteUri;

        _device.AddTo(Routes);
        _relay.AddTo(Routes);
        _views.AddTo(Routes);
        IdleRoutes.AddTo(Routes);
        Routes.Map("file/unZip", HostUnzip.Start);
        Routes.Map("base/exit", _ => Engine.RequestQuit());
        Routes.Received += Trouble.Read;
    }

    /// <summary>What keeps the games from arriving, in words for the person at the desktop.</summary>
    public TroubleReport Trouble { get; } = new();

    /// <summary>Raised with each <see cref="LaunchStatus"/> that the app reports.</summary>
    public event Action<string>? StatusReceived;

    public RouteTable Routes { get; } = new();

    /// <summary>Covers the screen until the app reports <see cref="LaunchStatus.GameStarted"/>.</summary>
    public void ShowSplash() => _views.ShowSplash();

    /// <summary>Whether the splash still covers the screen, unmoving, so that a new frame would show nothing new.</summary>
    public bool ShowsSplash => _views.ShowsSplash;

    public object? CallStatic(string className, string method, params ReadOnlySpan<object?> arguments)
    {
        switch (className, method)
        {
            case (Route.HostClass, Route.HostMethod) when arguments is [string route]:
                return Routes.Open(route);
            case (Route.HostClass, "getAppConfig"):
                return _device.AppConfigJson();
            case (LaunchStatus.HostClass, LaunchStatus.HostMethod) when arguments is [LaunchStatus.Key, string status]:
                Receive(status);
                return null;
            case (Activity.PlayerClass, Activity.CurrentActivityField):
                return _activity;
            case (Activity.VersionClass, "SDK_INT"):
                return AndroidApiLevel;
            case (Activity.IntentClass, Activity.Constructor) when arguments is [string action]:
                return action;
            default:
                throw new MissingMemberException(className, method);
        }
    }

    public void Dispose() => _relay.Dispose();

    private void Receive(string status)
    {
        StatusReceived?.Invoke(status);
        switch (status)
        {
            case LaunchStatus.EngineStart:
                HostMessages.Callback(NativeLaunchManager.COM_ACT, "LoadGame");
                break;
            case LaunchStatus.GameLoaded:
                HostMessages.Callback(NativeLaunchManager.COM_ACT, "StartGame");
                break;
            case LaunchStatus.GameStarted:
                _views.HideSplash();
                break;
            case LaunchStatus.ShowWelcomeOverlay:
                _views.ShowWelcomeMark();
                break;
            case LaunchStatus.RemoveWelcomeOverlay:
                _views.HideWelcomeMark();
                break;
            case LaunchStatus.RequestExit:
                Engine.RequestQuit();
                break;
        }
    }
}

namespace Orvu.Desktop;

/// <summary>What the host says about the device and the build: an international app that is not in preview.</summary>
internal sealed class DeviceRoutes(HostLocale locale)
{
    private const string OpenIdPreference = "host.openId";
    private const double BytesPerGigabyte = 1e9;

    private static DriveInfo DataDrive => new(Paths.Persistent);

    public void AddTo(RouteTable routes)
    {
        // The data of this route is a JSON string that holds the configuration's JSON.
        routes.Answer("base/getAppConfig", _ => AppConfigJson());
        routes.Answer("base/getLanguage", _ => locale.Language);
        routes.Answer("base/getCountry", _ => locale.Country);
        routes.Answer("base/getFrameworkCode", _ => Device.AppVersion);
        routes.Answer("base/isInternationalApp", _ => true);
        routes.Answer("business/isDomesticChannelInternationalApp", _ => false);
        routes.Answer("account/getBaseHeadInfo", _ => new { OpenID = OpenId() });
        routes.Answer("util/getRuntimeEnvironment", _ => "release");
        routes.Answer("util/needLimitMemoryUsage", _ => false);
        routes.Answer("util/getAvailMemory", _ => Machine.AvailableMemoryBytes);
        routes.Answer("util/getSDAvailableSizeByte", _ => DataDrive.AvailableFreeSpace);
        routes.Answer("base/getSDTotalSize", _ => $"{DataDrive.TotalSize / BytesPerGigabyte:F2} GB");
    }

    public string AppConfigJson() => LWJson.Serialize(new
    {
        channel = DesktopActivity.Channel,
        country = locale.Country,
        isDebug = Device.IsDebugBuild,
        isDomesticChannelInternationalApp = false,
        isInternationalApp = true,
        language = locale.Language,
        needLimitMemoryUsage = false,
        ram = Device.MemoryMegabytes,
        versionName = Device.AppVersion,
        lastPackTime = InstalledPackage.PackTime,
    });

    /// <summary>Made up once for each data folder; it says nothing about the machine or its user.</summary>
    private static string OpenId()
    {
        if (!Preferences.Has(OpenIdPreference))
            Preferences.SetString(OpenIdPreference, Guid.NewGuid().ToString("N"));

        return Preferences.GetString(OpenIdPreference);
    }
}

namespace App.Main;

/// <summary>Reads the host's configuration and chooses the launch procedure by the packaged project code.</summary>
public static class AppLaunchProcedure
{
    private const string DefaultLanguage = "zh";

    /// <summary>Start-up calls this by name. The procedure that it gives has already added its steps.</summary>
    public static ILaunchProcedure? GetLauncher(AppStartupster app)
    {
        // The index of packaged assets is kept or dropped by the version in the configuration.
        InitAppConfig();
        PackagedAssetsLoader.Initialize();

        LaunchProcedure.Register(new StandaloneLaunchProcedure());
        LaunchProcedure.Register(new UELaunchProcedure());
        if (LaunchProcedure.Launch(ZorvCfg.App.ProjectCode(), app) is { } chosen)
            return chosen;

        var bundle = new BundleLaunchProcedure();
        LaunchProcedure.Register(bundle);
        return LaunchProcedure.Launch(bundle.ProjectCode, app);
    }

    /// <summary>Sets <see cref="UnionUtils.AppConfig"/>. Whatever the host fails to give keeps its default.</summary>
    public static void InitAppConfig()
    {
        // The configuration is read before the log service is registered.
        EngineLog.KeptInRelease("AppConfig.Initialize");
        var config = UnionUtils.AppConfig = new();
        try
        {
            if (GetAppConfig() is not { Length: > 0 } text)
                return;

            config = UnionUtils.AppConfig = Read(text.Replace("\\", "").Trim('"'));
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
        }

        if (string.IsNullOrEmpty(config.Language))
            config.Language = AskLanguage();

        config.Dump();
    }

    /// <summary>The host's configuration text, or null when it has none.</summary>
    public static string? GetAppConfig()
    {
        var (success, data) = OpenProtocol.Invoke("base/getAppConfig");
        var text = success ? TextOf(data ?? throw new InvalidDataException("The host answered without a configuration.")) : null;
        // As above: before the log service is registered.
        EngineLog.KeptInRelease($"GetAppConfig: {text}");
        return text;

        static string? TextOf(LWJsonObject value) =>
            value.IsDictionary ? LWJson.Serialize(value, new() { disableUnicodeString = true }) : value.AsString();
    }

    private static AppConfig Read(string json)
    {
        try
        {
            return LWJson.Deserialize(json) is { IsDictionary: true } value && value.To(typeof(AppConfig)) is AppConfig config
                ? config
                : throw new InvalidDataException("The host's configuration is not a JSON object.");
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            var tolerant = new AppConfig();
            tolerant.PareJson(json);
            return tolerant;
        }
    }

    private static string AskLanguage() =>
        OpenProtocol.Invoke("base/getLanguage") is (true, { } data) && data.AsString() is { Length: > 0 } language
            ? language
            : DefaultLanguage;
}

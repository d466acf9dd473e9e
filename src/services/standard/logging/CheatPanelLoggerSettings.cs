using JQV.Impl.Cheats;
using Lumwick.Orvu;

namespace JQV.Impl.Logging;

/// <summary>The page of the debug panel that switches logging and sets the level of each logger.</summary>
public static class CheatPanelLoggerSettings
{
    public const string SAVE_KEY = "appLoggerSettings";

    private const string TokenKey = "_TOKEN";

    private static Save.IRegion Region => Save.Regions[SAVE_KEY];

    /// <summary>Fills the panel's sub-options tab and opens it.</summary>
    public static void ShowSettings()
    {
        Preferences.SetInt(TokenKey, 1);
        var defaultLogger = Log.DefaultLogger;
        var others = LoggerFactory.GetValidLoggers(sort: true).Where(logger => logger != defaultLogger);
        CheatPanel.Instance?.ShowSubOptions(
        [
            new ValueOption<bool>("全局开关", () => Log.GlobalEnabled, SetGlobalEnabled),
            PreferenceSwitch("裁剪", LogUploader.NO_CONTENT_TRUNCATING_KEY),
            PreferenceSwitch("Token", TokenKey),
            new ButtonOption("全部重置", ClearAllSettings),
            LevelChoice("Default", defaultLogger),
            .. others.Select(logger => LevelChoice(string.IsNullOrEmpty(logger.Name) ? "NoName" : logger.Name, logger)),
        ]);
    }

    /// <summary>Forgets the stored settings. Loggers that are alive keep their levels.</summary>
    public static void ClearAllSettings()
    {
        foreach (var key in Region.Keys.ToArray())
            Region.Delete(key);

        Save.Provider.Save();
        Log.Info("重置完毕");
    }

    private static void SetGlobalEnabled(bool enabled)
    {
        AppLogHandler.Enabled = enabled;
        Log.GlobalEnabled = enabled;
        Region.BoolValue[LoggerFactory.GlobalEnabledKey] = enabled;
        Save.Provider.Save();
    }

    private static void SetLevel(Log.ILogger logger, Log.LogLevel level)
    {
        logger.LogLevel = level;
        Region.IntValue[LoggerFactory.KeyOf(logger.Name)] = (int)level;
        Save.Provider.Save();
    }

    private static ValueOption<bool> PreferenceSwitch(string label, string key) =>
        new(label, () => Preferences.GetInt(key) > 0, on => Preferences.SetInt(key, on ? 1 : 0));

    private static SelectOption LevelChoice(string label, Log.ILogger logger) => new(
        label,
        Enum.GetNames<Log.LogLevel>(),
        () => Enum.GetName(logger.LogLevel),
        name => SetLevel(logger, Enum.Parse<Log.LogLevel>(name!)));
}

using System.Text.RegularExpressions;

namespace Lumwick.Orvu.CocosApplets;

/// <summary>The folders, languages and fidelities that applets come in.</summary>
public static partial class Util
{
    public const string DIR_SRC = "src";

    public static readonly IReadOnlyList<string> DIR_LANGS =
        ["en", "zh", "zht", "ja", "fr", "ko", "ru", "es", "pt", "vi", "id", "ar", "th"];

    private const int LastLowFidelityTablet = 5;

    /// <summary>The image folder for this device's fidelity.</summary>
    public static string DIR_RES => $"res/img/{GetFidelityString().ToLowerInvariant()}";

    [GeneratedRegex(@"(i[a-zA-Z]+)\s*(\d+),(\d+)")]
    private static partial Regex DeviceModel { get; }

    /// <summary>The device's language if applets are offered in it, else English.</summary>
    public static string GetLang() => DIR_LANGS.Contains(Sys.Info.Language) ? Sys.Info.Language : DIR_LANGS[0];

    /// <summary>"X4" on the newer iOS tablets, "X2" everywhere else.</summary>
    public static string GetFidelityString() => Sys.Info.IsIOSPlatform && IsNewerTablet(Device.Model) ? "X4" : "X2";

    private static bool IsNewerTablet(string model) =>
        DeviceModel.Match(model) is { Success: true, Groups: var groups }
        && groups[1].Value.Equals("ipad", StringComparison.OrdinalIgnoreCase)
        && int.TryParse(groups[2].Value, out var generation)
        && generation > LastLowFidelityTablet;
}

using System.Globalization;
using System.Text;
using Microsoft.Extensions.Configuration.Ini;
using IniSection = System.Collections.Generic.IReadOnlyDictionary<string, string?>;

namespace Lumwick.Zorv;

/// <summary>
/// The app's read-only build configuration, a packaged INI file. One that cannot be read is logged and counts as empty.
/// </summary>
public sealed class ZorvCfg
{
    public const string BUILD_EXPORT_PATH = "zorv.cfg";

    private static ZorvCfg? _instance;

    private readonly Dictionary<string, IniSection> _ini = Read();
    private readonly AppClass _app;

    static ZorvCfg() => Engine.Stopped += () => _instance = null;

    private ZorvCfg()
    {
        _app = new(_ini);
        EngineLog.Info($"sections:{_ini.Count}");
        EngineLog.Info(_app.Raw is { } entries ? $"entries:{entries.Count}" : "no entries");
    }

    /// <summary>The file is read on first use, for which <see cref="PackagedAssetsLoader"/> must be initialised.</summary>
    public static ZorvCfg Ins => _instance ??= new();

    public static IReadOnlyDictionary<string, IniSection> RawFile => Ins._ini;

    public static AppClass App => Ins._app;

    public static bool IsZorvDebug => false;

    public static bool IsDebugBuild => Device.IsDebugBuild;

    /// <summary>Reads the file again. Views taken earlier keep the old data.</summary>
    public static void Reload() => _instance = new();

    private static Dictionary<string, IniSection> Read()
    {
        try
        {
            var text = PackagedAssetsLoader.ReadAllText(BUILD_EXPORT_PATH);
            EngineLog.Info($"config.ini:\n{text}");
            return Parse(text);
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure);
            return [];
        }
    }

    /// <summary>The reader flattens the file into "section:key" entries.</summary>
    private static Dictionary<string, IniSection> Parse(string text) =>
        IniStreamConfigurationProvider.Read(new MemoryStream(Encoding.UTF8.GetBytes(text)))
            .Select(entry => (Path: entry.Key.Split(':', 2), entry.Value))
            .Where(entry => entry.Path.Length == 2)
            .GroupBy(entry => entry.Path[0])
            .ToDictionary(
                section => section.Key,
                IniSection (section) => section.ToDictionary(entry => entry.Path[1], entry => entry.Value));

    /// <summary>One section. A missing key reads as null, 0 or false; text that does not convert is a format error.</summary>
    public class ConfClass(IReadOnlyDictionary<string, IniSection> ini, string sectionName)
    {
        /// <summary>Null when the file has no such section.</summary>
        public IniSection? Raw => ini.GetValueOrDefault(sectionName);

        public string? this[string key] => Raw?.GetValueOrDefault(key);

        public bool Has(string key) => this[key] is not null;

        public string? GetString(string key) => this[key];

        public int GetInt(string key) => Convert.ToInt32(this[key], CultureInfo.InvariantCulture);

        public float GetFloat(string key) => Convert.ToSingle(this[key], CultureInfo.InvariantCulture);

        public bool GetBool(string key) => Convert.ToBoolean(this[key], CultureInfo.InvariantCulture);
    }

    /// <summary>The section that names the project, its sub-app and its languages.</summary>
    public sealed class AppClass(IReadOnlyDictionary<string, IniSection> ini) : ConfClass(ini, SECTION_NAME)
    {
        public const string SECTION_NAME = "app";
    }
}

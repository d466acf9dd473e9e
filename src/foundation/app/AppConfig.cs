using Lumwick.Zorv;

namespace Lumwick.Orvu;

/// <summary>The configuration that the native host hands over as JSON. The fields are named after its keys.</summary>
public class AppConfig
{
    private const int DefaultRamMegabytes = 2048;

    public string channel = "";
    public string country = "";
    public bool isDebug;
    public bool isDomesticChannelInternationalApp;
    public bool isInternationalApp;
    public string language = "";
    public bool needLimitMemoryUsage;
    public int ram = DefaultRamMegabytes;
    public string versionName = "";

    /// <summary>When the package file was last written. A change drops the packaged-asset index and its copies.</summary>
    public long lastPackTime = -1;

    public string Channel => channel;

    public string Country => country;

    public bool IsDebug => isDebug;

    public bool IsDomesticChannelInternationalApp => isDomesticChannelInternationalApp;

    public bool IsInternationalApp => isInternationalApp;

    [LWJsonIgnore]
    public string Language
    {
        get => language;
        set => language = value;
    }

    public bool NeedLimitMemoryUsage => needLimitMemoryUsage;

    public int RAM => ram;

    /// <summary>The tolerant reading: takes each key whose value has exactly its field's type. Bad text is logged.</summary>
    public void PareJson(string? json)
    {
        if (string.IsNullOrEmpty(json) || ReadObject(json) is not { } values)
            return;

        Take(nameof(versionName), ref versionName);
        Take(nameof(needLimitMemoryUsage), ref needLimitMemoryUsage);
        Take(nameof(isDomesticChannelInternationalApp), ref isDomesticChannelInternationalApp);
        Take(nameof(language), ref language);
        Take(nameof(country), ref country);
        Take(nameof(channel), ref channel);
        Take(nameof(isInternationalApp), ref isInternationalApp);
        Take(nameof(isDebug), ref isDebug);
        Take(nameof(lastPackTime), ref lastPackTime);

        void Take<T>(string key, ref T target)
        {
            if (values.GetValueOrDefault(key)?.Raw is T value)
                target = value;
        }
    }

    /// <summary>Does nothing: start-up has already logged the host's text.</summary>
    public void Dump()
    {
    }

    private static Dictionary<string, LWJsonObject>? ReadObject(string json)
    {
        try
        {
            return LWJson.Deserialize(json)?.AsDictionary()
                ?? throw new LWJsonDeserializeException("The text is not a JSON object.");
        }
        catch (LWJsonDeserializeException failure)
        {
            EngineLog.Error($"PareJson failed:{failure.Message}");
            return null;
        }
    }
}

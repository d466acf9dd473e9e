using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumwick.Platform;

/// <summary>Small values that outlive a run. Changes are written at the end of their frame, and on pause and quit.</summary>
public static class Preferences
{
    private static readonly Lock Gate = new();
    private static JsonObject _values = [];
    private static string? _file;
    private static bool _changed;

    static Preferences()
    {
        FrameLoop.Add(FramePhase.End, Save);
        Engine.Paused += _ => Save();
        Engine.Stopped += Save;
    }

    public static bool Has(string key)
    {
        lock (Gate)
            return _values.ContainsKey(key);
    }

    public static string GetString(string key, string fallback = "") => Get(key, fallback);

    public static int GetInt(string key, int fallback = 0) => Get(key, fallback);

    public static float GetFloat(string key, float fallback = 0) => Get(key, fallback);

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public static void SetFloat(string key, float value) =>
        Set(key, float.IsFinite(value) ? JsonValue.Create(value) : throw new ArgumentOutOfRangeException(nameof(value)));

    public static void Delete(string key)
    {
        lock (Gate)
            _changed |= _values.Remove(key);
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            _changed |= _values.Count > 0;
            _values.Clear();
        }
    }

    public static void Save()
    {
        lock (Gate)
        {
            if (!_changed || _file is null)
                return;

            // Cleared first, so that a full disk is reported once for each change and not in every frame.
            _changed = false;
            AtomicFile.Write(_file, Encoding.UTF8.GetBytes(_values.ToString()));
        }
    }

    internal static void Open(string file)
    {
        lock (Gate)
            (_file, _values, _changed) = (file, Read(file), false);
    }

    private static JsonObject Read(string file)
    {
        try
        {
            return File.Exists(file) && JsonNode.Parse(File.ReadAllBytes(file)) is JsonObject values ? values : [];
        }
        catch (JsonException failure)
        {
            File.Move(file, file + ".broken", overwrite: true);
            EngineLog.Warning($"{file} is damaged and was set aside: {failure.Message}");
            return [];
        }
    }

    private static T Get<T>(string key, T fallback)
    {
        lock (Gate)
            return _values[key] is JsonValue stored && stored.TryGetValue<T>(out var value) ? value : fallback;
    }

    private static void Set(string key, JsonValue? value)
    {
        // As read back from the file, so that a value converts to the same types before a restart as after it.
        value = value is null ? null : JsonValue.Create(JsonElement.Parse(value.ToJsonString()));
        lock (Gate)
        {
            _changed |= !JsonNode.DeepEquals(_values[key], value);
            _values[key] = value;
        }
    }
}

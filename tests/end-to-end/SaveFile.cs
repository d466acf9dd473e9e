using System.Text.Json;

namespace Orvu.EndToEnd.Tests;

/// <summary>A sub-app's save file in the data folder of a player that another process runs.</summary>
internal static class SaveFile
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>The text of the save file of that name; empty while a new one replaces it.</summary>
    public static string Read(string data, string name)
    {
        try
        {
            return File.ReadAllText(Directory.EnumerateFiles(data, name, SearchOption.AllDirectories).Single());
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Waits for the save file of that name to hold the text; it is gone a moment while a new one replaces it.</summary>
    public static void WaitFor(string data, string name, string text) =>
        WaitUntil(data, name, saved => saved.Contains(text, StringComparison.Ordinal), text);

    /// <summary>Waits for the save file of that name to hold true under that key, which may be written escaped.</summary>
    public static void WaitForTrue(string data, string name, string key) =>
        WaitUntil(data, name, saved => saved.Length > 0 && Holds(saved, key), $"{key}: true");

    private static bool Holds(string saved, string key)
    {
        try
        {
            using var document = JsonDocument.Parse(saved);
            return document.RootElement.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void WaitUntil(string data, string name, Func<string, bool> holds, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < Patience)
        {
            foreach (var path in Directory.EnumerateFiles(data, name, SearchOption.AllDirectories))
            {
                try
                {
                    if (holds(File.ReadAllText(path)))
                        return;
                }
                catch (IOException)
                {
                }
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"The save {name} never held {what}; it holds: {Read(data, name)}");
    }
}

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
    public static void WaitFor(string data, string name, string text)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < Patience)
        {
            foreach (var path in Directory.EnumerateFiles(data, name, SearchOption.AllDirectories))
            {
                try
                {
                    if (File.ReadAllText(path).Contains(text, StringComparison.Ordinal))
                        return;
                }
                catch (IOException)
                {
                }
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"The save {name} never held {text}; it holds: {Read(data, name)}");
    }
}

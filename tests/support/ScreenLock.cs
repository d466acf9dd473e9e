namespace Lumwick.Testing;

/// <summary>
/// Gives the virtual screen to one test process at a time. Tests that show a real window send input to the focused window and read
/// back what it shows, so two such processes on one screen steal each other's focus and cover each other's pixels.
/// </summary>
public static class ScreenLock
{
    private static FileStream? _held;

    /// <summary>Waits until no other test process on this screen holds it, then holds it until this process ends.</summary>
    public static void HoldForProcess()
    {
        if (_held is not null)
            return;

        var display = (Environment.GetEnvironmentVariable("DISPLAY") ?? "none").Replace(':', '_').Replace('/', '_');
        var path = Path.Combine(Path.GetTempPath(), $"orvu-screen{display}.lock");
        while (true)
        {
            try
            {
                // An exclusive open takes an advisory lock that the system drops when the process ends, however it ends.
                _held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(100);
            }
        }
    }
}

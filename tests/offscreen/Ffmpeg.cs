using System.Diagnostics;

namespace Orvu.Testing;

/// <summary>The system's ffmpeg command, which makes the video clips that tests play.</summary>
public static class Ffmpeg
{
    /// <exception cref="InvalidOperationException">The command failed; the message holds what it said.</exception>
    public static void Run(params IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("ffmpeg", ["-v", "error", "-y", .. arguments]) { RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg could not make a test clip: {errors}");
    }
}

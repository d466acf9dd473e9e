using System.Diagnostics;

namespace Orvu.Testing;

/// <summary>The system's ffmpeg command, which makes the video clips that tests play.</summary>
public static class Ffmpeg
{
    /// <exception cref="InvalidOperationException">The command failed; the message holds what it said.</exception>
    public static void Run(params IEnumerable<string> arguments)
    {
        // Through setpriv, so that the kernel kills the command when the thread that starts it dies with a stopped run;
        // that thread waits here until the command ends, so it outlives it in every other case.
        var start = new ProcessStartInfo("setpriv", ["--pdeathsig", "KILL", "--", "ffmpeg", "-v", "error", "-y", .. arguments])
        {
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg could not make a test clip: {errors}");
    }
}

using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>An X server of the test's own, so that no other test's window takes its pointer or its focus.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public VirtualScreen(int width, int height)
    {
        // The server picks a free display and writes its number to the given descriptor.
        _server = OwnedProcess.Start(new ProcessStartInfo("Xvfb", $"-displayfd 1 -nolisten tcp -screen 0 {width}x{height}x24")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLine()
            ?? throw new InvalidOperationException("The virtual screen did not start.");
        Display = $":{number.Trim()}";
    }

    public string Display { get; }

    /// <summary>The process of the X server.</summary>
    public int Id => _server.Id;

    /// <summary>Runs xdotool on this screen and returns what it printed.</summary>
    public string XDoTool(string arguments) => System.Text.Encoding.UTF8.GetString(Run("xdotool", arguments));

    /// <summary>Runs a client of this screen to its end and returns its output.</summary>
    public byte[] Run(string program, string arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        using var process = OwnedProcess.Start(start);

        // A client that waits for a window that never comes would outlast the run's time-out.
        var stopped = TestContext.Current.CancellationToken;
        using var stop = stopped.Register(() => process.Kill());
        var errors = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        stopped.ThrowIfCancellationRequested();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {arguments} failed with {process.ExitCode}: {errors.Result}");

        return output.ToArray();
    }

    public void Dispose()
    {
        _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}

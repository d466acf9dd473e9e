using System.Diagnostics;

namespace App.Main.Tests;

/// <summary>The real executable, on the real clock and with the desktop's own native host.</summary>
public sealed class PlayerBootTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvu-boot-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public async Task The_main_sub_app_starts_without_an_error_on_the_first_run_and_on_later_ones()
    {
        // Only a debug build logs the errors that come after start-up.
        await Play("orvu", "main", "--debug");
        await Play("orvu", "main");
        await Play("orvu", "main", "--debug", "--language", "zh");
    }

    [Theory]
    [InlineData("x", "main")]
    [InlineData("ue", "s997")]
    public Task The_other_procedures_start_by_their_project_codes(string projectCode, string subApp) =>
        Play(projectCode, subApp, "--debug");

    /// <summary>Runs the player until the sub-app's first scene has settled, and then asks it to quit.</summary>
    private async Task Play(string projectCode, string subApp, params string[] options)
    {
        string[] arguments = ["--headless", "--data", _data.FullName, "--package", SamplePackage.For(projectCode), .. options];
        using var player = Process.Start(new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Orvu.Desktop"), arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        using var giveUp = patience.Token.Register(player.Kill);
        var complaints = player.StandardError.ReadToEndAsync();
        while (await player.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.EndsWith($"STM scene changed:20:{subApp}:home", StringComparison.Ordinal))
                Process.Start("bash", ["-c", $"kill {player.Id}"]).Dispose();
        }

        await player.WaitForExitAsync();
        Assert.DoesNotMatch(@"\[(Error|Exception)\]", await complaints);
        Assert.Equal(0, player.ExitCode);
    }
}

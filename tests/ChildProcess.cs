using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Orvu.Testing;

/// <summary>
/// Runs the body of a test in a second process of the test assembly, for input that could end a process where no handler
/// catches it: a stack overflow, a native abort. The test fails when the child fails, dies or outlives its time.
/// </summary>
internal static class ChildProcess
{
    private const string Variable = "ORVU_TEST_IN_CHILD";

    /// <summary>In the child, runs the body; in the test, starts the child on this same test and waits for it.</summary>
    public static void Run(Type test, Action body, TimeSpan? most = null, [CallerMemberName] string method = "")
    {
        var name = $"{test.FullName}.{method}";
        using var child = Begin(test, body, new Dictionary<string, string>(), method);
        if (child is null)
            return;

        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(most ?? TimeSpan.FromMinutes(2)))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"{name} did not end within its time in a child process:\n{Tail(output.Result)}");
        }

        child.WaitForExit();
        Assert.True(child.ExitCode == 0, $"{name} ended with {child.ExitCode} in a child process:\n{Tail(output.Result + errors.Result)}");
        Assert.True(output.Result.Contains("Total: 1, Errors: 0, Failed: 0,", StringComparison.Ordinal), $"{name} did not run in a child process:\n{Tail(output.Result)}");
    }

    /// <summary>
    /// In the child, runs the body and gives nothing; in the test, starts the child on this same test with those variables
    /// and gives it, with its output redirected, for a test that watches it or ends it from outside.
    /// </summary>
    public static Process? Begin(Type test, Action body, IReadOnlyDictionary<string, string> environment, [CallerMemberName] string method = "")
    {
        var name = $"{test.FullName}.{method}";
        if (Environment.GetEnvironmentVariable(Variable) == name)
        {
            body();
            return null;
        }

        var start = new ProcessStartInfo("dotnet", [test.Assembly.Location, "-method", name])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            Environment = { [Variable] = name },
        };
        foreach (var (key, value) in environment)
            start.Environment[key] = value;

        return OwnedProcess.Start(start);
    }

    private static string Tail(string text) => text.Length <= 4000 ? text : text[^4000..];
}

using System.Globalization;
using System.Reflection;
using Xunit.Sdk;
using Xunit.v3;

[assembly: TestFramework(typeof(Orvu.EndToEnd.Tests.Lanes))]

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// Runs the tours side by side, every test and every row of a theory in a lane of its own: each starts its own virtual screen,
/// content server, data folder and app, and the runner starts as many at once as there are lanes. Software rendering and video
/// decoding keep a core or two busy for each window, so the lanes are half the cores unless ORVU_TEST_LANES says how many, in
/// place of the runner's own count of threads.
/// </summary>
public sealed class Lanes : XunitTestFramework
{
    public const string Variable = "ORVU_TEST_LANES";

    /// <summary>How many tours run at once.</summary>
    public static int Count
    {
        get
        {
            var setting = Environment.GetEnvironmentVariable(Variable);
            if (string.IsNullOrEmpty(setting))
                return Math.Max(1, Environment.ProcessorCount / 2);

            return int.TryParse(setting, NumberStyles.None, CultureInfo.InvariantCulture, out var lanes) && lanes > 0
                ? lanes
                : throw new InvalidOperationException($"{Variable} must be a whole number of lanes, 1 or more, not \"{setting}\".");
        }
    }

    protected override ITestFrameworkExecutor CreateExecutor(Assembly assembly) => new Executor(base.CreateExecutor(assembly));

    private sealed class Executor(ITestFrameworkExecutor executor) : ITestFrameworkExecutor, IAsyncDisposable
    {
        public ValueTask RunTestCases(IReadOnlyCollection<ITestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions, CancellationToken? cancellationToken)
        {
            executionOptions.SetMaxParallelThreads(Count);

            return executor.RunTestCases(testCases, executionMessageSink, executionOptions, cancellationToken);
        }

        public ValueTask DisposeAsync() => executor is IAsyncDisposable disposable ? disposable.DisposeAsync() : default;
    }
}

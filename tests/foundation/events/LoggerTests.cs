/*
 * Checks the lines a Logger sends to the engine log, and how LoggerMan hands out one logger per
 * name until that logger is disposed.
 */
using Lumwick.Zorv.Tests;

namespace Verdalis.Tests;

public class LoggerTests : HostedTest
{
    [Fact]
    public void Lines_are_tagged_filtered_and_formatted_only_with_arguments()
    {
        using var logger = new Logger("World") { LogLevel = LogLevel.Info };
        var node = new SceneNode();

        // Debug lies below the Info level, and the empty message leaves no entry. Without
        // arguments the text is not used as a format, so {literal} keeps its braces.
        logger.Debug("hidden");
        logger.Info("");
        logger.Info("{literal}");
        logger.Warning("{0} and {1}", "a", 2);
        logger.Error(node, "lost {0}", "b");
        logger.Exception(new IOException("{0}"), node);

        LogEntry[] expected =
        [
            new(LogType.Log, "[World] {literal}"),
            new(LogType.Warning, "[World] a and 2"),
            new(LogType.Error, "[World] lost b", node),
            new(LogType.Exception, "[World] System.IO.IOException: {0}", node),
        ];
        Assert.Equal(expected, Host.Log);
    }

    [Fact]
    public void A_name_keeps_its_logger_until_that_is_disposed()
    {
        var first = LoggerMan.GetOrCreateLogger("Kept", LogLevel.Error, () => null);
        // The level passed here has no effect, since the existing logger keeps Error.
        Assert.Same(first, LoggerMan.GetOrCreateLogger("Kept", LogLevel.Info));
        Assert.Equal(LogLevel.Error, first.LogLevel);

        first.Dispose();
        using var second = LoggerMan.GetOrCreateLogger("Kept");
        Assert.NotSame(first, second);
    }
}

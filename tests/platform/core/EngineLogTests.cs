namespace Lumwick.Platform.Tests;

public class EngineLogTests
{
    [Fact]
    public void A_listener_that_logs_or_throws_neither_recurses_nor_silences_the_others()
    {
        var heard = new List<string>();
        Action<LogEntry> listeners = _ => EngineLog.Info("echo");
        listeners += _ => throw new InvalidOperationException();
        listeners += entry => heard.Add(entry.Message);

        EngineLog.Logged += listeners;
        EngineLog.Warning("once");
        EngineLog.Logged -= listeners;

        Assert.Equal(["once"], heard);
    }
}

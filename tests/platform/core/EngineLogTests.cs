/*
 * Sends entries through the static EngineLog and formats LogEntry values, to pin how listeners are
 * kept apart and how an entry reads as plain text.
 */
namespace Lumwick.Platform.Tests;

public class EngineLogTests
{
    [Fact]
    public void A_listener_that_logs_or_throws_neither_recurses_nor_silences_the_others()
    {
        var heard = new List<string>();
        // The order matters: the recorder comes last, behind a listener that logs and one that
        // throws. A recursing "echo" would show up in the list, and a throw that ended the round
        // would leave it empty.
        Action<LogEntry> listeners = _ => EngineLog.Info("echo");
        listeners += _ => throw new InvalidOperationException();
        listeners += entry => heard.Add(entry.Message);

        EngineLog.Logged += listeners;
        EngineLog.Warning("once");
        EngineLog.Logged -= listeners;

        Assert.Equal(["once"], heard);
    }

    [Fact]
    public void A_line_shows_the_message_that_it_was_given_beside_its_exception()
    {
        var failure = new IOException("No space left on device");
        var given = new LogEntry(LogType.Exception, "<b>farm.smfs</b>: the change was not saved.", Exception: failure);

        // The markup tags are dropped and the exception follows on its own line. An entry made
        // from the exception alone shows it once.
        Assert.Equal($"[Exception] farm.smfs: the change was not saved.\n{failure}", given.ToPlainString());
        Assert.Equal($"[Exception] {failure}", LogEntry.Of(failure).ToPlainString());
    }
}

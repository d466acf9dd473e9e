namespace Lumwick.Orvu.Kits.Tests;

/// <summary>A running engine on a stepped clock, and a list in which callbacks note that they ran.</summary>
public abstract class KitTest : IDisposable
{
    protected HeadlessHost Host { get; } = new();

    protected List<string> Calls { get; } = [];

    protected IEnumerable<string> Logged => Host.Log.Select(entry => entry.Message);

    public virtual void Dispose() => Host.Dispose();

    protected Action Note(string name) => () => Calls.Add(name);

    /// <summary>Checks the calls since the last check, given as names with spaces between them.</summary>
    protected void AssertCalls(string expected)
    {
        Assert.Equal(expected, string.Join(' ', Calls));
        Calls.Clear();
    }
}

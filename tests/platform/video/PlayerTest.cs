namespace Lumwick.Platform.Tests;

/// <summary>A headless engine with one player on a node, and the events it raised, each with the frame it came in.</summary>
public abstract class PlayerTest : IDisposable
{
    protected PlayerTest()
    {
        Player = new SceneNode("video").AddComponent<VideoPlayer>();
        Player.PlayOnEnable = false;
        Player.Prepared += _ => Heard("prepared");
        Player.Started += _ => Heard("started");
        Player.ReachedEnd += _ => Heard("end");
        Player.Failed += (_, message) => Heard("failed: " + message);
    }

    protected HeadlessHost Host { get; } = new();

    protected VideoPlayer Player { get; }

    protected List<(string Event, int Frame)> Events { get; } = [];

    /// <summary>The frame that the picture's centre shows.</summary>
    protected long Showing => TestClips.FrameOf(Player.Texture!.GetPixel(TestClips.Width / 2, TestClips.Height / 2));

    public virtual void Dispose()
    {
        var failures = Host.Failures;
        Host.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(failures);
    }

    protected int Count(string name) => Events.Count(heard => heard.Event == name);

    protected void Heard(string name) => Events.Add((name, Time.FrameCount));

    /// <summary>The message of the one failure so far, which then no longer fails the test.</summary>
    protected string TakeFailure()
    {
        var message = Assert.Single(Host.Failures).Message;
        Host.ClearLog();
        return message;
    }
}

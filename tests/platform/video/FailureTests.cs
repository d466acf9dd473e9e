using System.Net;
using System.Net.Sockets;

namespace Lumwick.Platform.Tests;

public sealed class FailureTests : PlayerTest
{
    [Fact]
    public void A_file_that_cannot_be_played_gives_an_error_that_names_it_and_opens_nothing()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var text = Path.Combine(Host.DataFolder, "notes.mp4");
        File.WriteAllText(text, "These are no pictures.");
        string[] names = [Path.Combine(Host.DataFolder, "missing.mp4"), text, $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x.mp4"];

        foreach (var name in names)
        {
            Player.Url = name;
            Player.Play();
            Host.Step(2);

            Assert.Contains(name, TakeFailure());
            Assert.Contains(name, Assert.Single(Events).Event);
            Assert.False(Player.IsPrepared || Player.IsPlaying);
            Events.Clear();
        }

        Assert.False(listener.Pending());
        Host.Step();
    }
}

/*
 * Sets up the disk cache over real files and a local server for the tests that derive from it. The
 * constructor starts the server, publishes a.txt and launches the first host; Restart replaces the
 * host on the same data folder, so cached copies and the server's request history survive.
 */
using Orvu.Tools;

namespace Lumwick.Orvu.Assets.Tests;

/// <summary>The disk cache on real files, with a loopback server that outlives restarts of the app.</summary>
public abstract class CacheFixture : IDisposable
{
    protected CacheFixture()
    {
        Server = ContentServer.Start(Path.Combine(Folder, "served"));
        Url = Server.Publish("a.txt", "first"u8);
        Host = Launch();
    }

    protected string Folder { get; } = Directory.CreateTempSubdirectory("orvu-cache-").FullName;

    protected ContentServer Server { get; }

    protected string Url { get; }

    protected HeadlessHost Host { get; private set; }

    protected int Gets => Server.Requests.Count(request => request.Method == "GET");

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    /// <summary>
    /// The days count from the new host's own start, not from the last restart: Restart(20)
    /// followed by Restart(40) stands at day 40, not 60.
    /// </summary>
    protected void Restart(int daysLater = 0)
    {
        Host.Dispose();
        Host = Launch();
        Host.Clock.Advance(TimeSpan.FromDays(daysLater));
    }

    /// <summary>
    /// With a delta of 0 the app's clock stands still while the real server works, so no timeout
    /// can run out; tests move time themselves.
    /// </summary>
    protected void WaitFor(Func<bool> condition) => Host.RunUntil(condition, delta: 0);

    protected string Read(OrvuCacheItem item) => Host.Run(item.ReadAllText(), delta: 0);

    /// <summary>
    /// Finds the text anywhere in a message, not just at its start.
    /// </summary>
    protected IEnumerable<string> Logged(string beginning) =>
        Host.Log.Select(entry => entry.Message).Where(message => message.Contains(beginning));

    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(Path.Combine(Folder, "data"));
        Paths.Package = Path.Combine(Folder, "base.apk");
        TestServices.UseEngineLog();
        TestServices.UseDeviceInfo(new { IsAndroidPlatform = true, NetworkInfo = Sys.NetworkInfoValue.Local });
        Bootstrapper.AddBootstrapper(nameof(FiDi), new JQV.Impl.Files.Bootstrapper());
        OrvuCaching.Intiailize(new DefaultCacheItemFactory());
        return host;
    }
}

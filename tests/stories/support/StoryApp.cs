using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Desktop;
using Orvu.Packer;
using Story;

namespace Orvu.Stories.Tests;

/// <summary>The real app with the sample story embedded, on a headless host whose clock is stepped.</summary>
public sealed class StoryApp : IDisposable
{
    public const string Id = "story";

    private static readonly Lazy<FileInfo> Package = new(() => DesktopApp.Pack((folder, options) =>
        [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", Id), Path.Combine(folder, Id), options)]));

    private readonly DesktopApp _app;

    public StoryApp(string? dataFolder = null)
    {
        Engine = new HeadlessHost(dataFolder);
        try
        {
            _app = new DesktopApp(Engine, package: Package.Value);
        }
        catch
        {
            Engine.Dispose();
            throw;
        }

        Cast.Default.Add(StoryEvent.VIDEO_START_PLAY, () => VideoStartPlays++);
        Host.Routes.Received += Routes.Add;
    }

    /// <summary>The routes that the app called on the host.</summary>
    public List<RouteRequest> Routes { get; } = [];

    public HeadlessHost Engine { get; }

    public DesktopHost Host => _app.Host;

    public int VideoStartPlays { get; private set; }

    /// <summary>The most players alive at once, and the frames in which more than the window lived.</summary>
    public (int Most, int FramesOverWindow) Players { get; private set; }

    public static StoryVideoPlayerManager Flow => StoryVideoPlayerManager.Ins;

    public static bool IsStoryRunning => RunningSubApp.Id == Id && !Scene.HasSession;

    /// <summary>Launches the story from the home screen and runs until its first clip plays.</summary>
    public void Enter()
    {
        SubAppSystem.Launch(Id);
        RunUntil(() => IsStoryRunning && VideoPlayerManager.HasIns && VideoPlayerManager.Ins.CurrentVideoPlayer is { IsPlaying: true });
    }

    /// <summary>Steps until the condition holds, noting the players of each frame.</summary>
    public void RunUntil(Func<bool> condition)
    {
        Engine.RunUntil(() =>
        {
            NotePlayers();
            return Engine.Failures.Count > 0 || condition();
        });
        ThrowOnFailure();
    }

    public void RunUntilClip(int index) =>
        RunUntil(() => Flow.CurrentIndex == index && VideoPlayerManager.Ins.CurrentVideoPlayer is { IsPlaying: true });

    public void Tap(Vector2 screenPoint)
    {
        InputFeed.MouseMove(screenPoint);
        InputFeed.MouseDown();
        Engine.Step();
        InputFeed.MouseUp();
        Engine.Step(2);
    }

    public void Tap(string nodeName) => Tap((Vector2)SceneNode.Find(nodeName)!.Transform.position);

    public void Dispose()
    {
        _app.Dispose();
        Engine.Dispose();
    }

    public void ThrowOnFailure()
    {
        if (Engine.Failures.Count > 0)
            throw new InvalidOperationException($"The app logged failures:\n{string.Join('\n', Engine.Failures)}");
    }

    private void NotePlayers()
    {
        var live = Scenes.FindComponents<VideoPlayer>().Count;
        var window = VideoPlayerManager.HasIns ? Flow.WindowSize : 3;
        Players = (Math.Max(Players.Most, live), Players.FramesOverWindow + (live > window ? 1 : 0));
    }
}

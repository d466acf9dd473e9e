using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Desktop;
using Orvu.Desktop.Tests;
using Orvu.Packer;
using Story;

namespace Orvu.Stories.Tests;

/// <summary>The real app with the sample story embedded, on a headless host whose clock is stepped.</summary>
public sealed class StoryApp : IDisposable
{
    public const string Id = "story";

    private static readonly Lazy<FileInfo> Package = new(() => Pack(Path.Combine(Repository.Root, "content", Id)));

    private readonly DesktopApp _app;

    /// <param name="window">Whether the frames are drawn in a real window of 640 x 360, which <see cref="EveryFrame"/> may read.</param>
    /// <param name="package">Without one, the package that embeds the sample story as it stands.</param>
    public StoryApp(string? dataFolder = null, bool window = false, FileInfo? package = null, string language = "en")
    {
        Engine = new HeadlessHost(dataFolder);
        try
        {
            Window = window ? new DesktopWindow(nameof(StoryApp), 640, 360) : null;
            _app = new DesktopApp(Engine, language, package: package ?? Package.Value);
        }
        catch
        {
            Engine.Dispose();
            Window?.Dispose();
            throw;
        }

        Cast.Default.Add(StoryEvent.VIDEO_START_PLAY, () => VideoStartPlays++);
        Cast.Default.AddQueryProcessor(StoryVideoPlayerManager.CompletionQuery, new Completions(CompletionQueries));
        Host.Routes.Received += Routes.Add;
    }

    /// <summary>The sub-app ids that the completion query was asked with.</summary>
    public List<string?> CompletionQueries { get; } = [];

    /// <summary>The routes that the app called on the host.</summary>
    public List<RouteRequest> Routes { get; } = [];

    public HeadlessHost Engine { get; }

    public DesktopWindow? Window { get; }

    /// <summary>Runs after each frame that a wait of this rig stepped, once it is drawn.</summary>
    public Action? EveryFrame { get; set; }

    public DesktopHost Host => _app.Host;

    public int VideoStartPlays { get; private set; }

    /// <summary>The most players alive at once, and the frames in which more than the window lived.</summary>
    public (int Most, int FramesOverWindow) Players { get; private set; }

    public static StoryVideoPlayerManager Flow => StoryVideoPlayerManager.Ins;

    public static bool IsStoryRunning => RunningSubApp.Id == Id && !Scene.HasSession;

    /// <summary>Packs the app with the story whose sources are in <paramref name="content"/> embedded under <paramref name="id"/>.</summary>
    public static FileInfo Pack(string content, string id = Id) =>
        DesktopApp.Pack((folder, options) => [SubAppPacker.Pack(content, Path.Combine(folder, id), options)]);

    /// <summary>Copies the files below <paramref name="from"/> into <paramref name="to"/>.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
    }

    /// <summary>Launches the story from the home screen and runs until its first clip plays.</summary>
    public void Enter()
    {
        SubAppSystem.Launch(Id);
        RunUntil(() => IsStoryRunning && VideoPlayerManager.HasIns && VideoPlayerManager.Ins.CurrentVideoPlayer is { IsPlaying: true });
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds until the condition holds, noting the players of each frame.</summary>
    public void RunUntil(Func<bool> condition, double delta = HeadlessHost.FrameTime)
    {
        Engine.RunUntil(() =>
        {
            Window?.PollEvents();
            Window?.Present();
            EveryFrame?.Invoke();
            NotePlayers();
            return Engine.Failures.Count > 0 || condition();
        }, delta);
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

    /// <summary>Taps the node once it shows, as a child taps what they see.</summary>
    public void Tap(string nodeName)
    {
        RunUntil(() => SceneNode.Find(nodeName) is not null);
        Tap((Vector2)SceneNode.Find(nodeName)!.Transform.position);
    }

    public void Dispose()
    {
        _app.Dispose();
        Engine.Dispose();
        Window?.Dispose();
    }

    public void ThrowOnFailure()
    {
        if (Engine.Failures.Count > 0)
            throw new InvalidOperationException($"The app logged failures:\n{string.Join('\n', Engine.Failures)}");
    }

    /// <summary>The code of the story running now, to see that it unloads.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public static WeakReference WatchCode() =>
        new(System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(ScriptRuntime.Kelpmoor.SWorld.CurrentScene!.GetType().Assembly));

    /// <summary>Steps and collects a few times, until the watched code is gone or the attempts are used up.</summary>
    public void StepUntilCollected(WeakReference code)
    {
        for (var attempt = 0; attempt < 10 && code.IsAlive; attempt++)
        {
            Engine.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>Leaves through the story's own back button.</summary>
    public void PressBack()
    {
        StoryVideoPlayerUI.Ins.DownBackButton(StoryVideoPlayerUI.Ins.BackButton2);
        Engine.Advance(0.5);
    }

    public void RunUntilHome() => RunUntil(() => RunningSubApp.Id != Id && !Scene.HasSession);

    private void NotePlayers()
    {
        var live = Scenes.FindComponents<VideoPlayer>().Count;
        var window = VideoPlayerManager.HasIns ? Flow.WindowSize : 3;
        Players = (Math.Max(Players.Most, live), Players.FramesOverWindow + (live > window ? 1 : 0));
    }

    private sealed class Completions(List<string?> asked) : Cast.IQueryProcessor
    {
        public bool IsAsync => false;

        public Cast.Answer Process(Lumwick.Zorv.LWJsonObject? data, CancellationToken token)
        {
            asked.Add(data?.AsString());
            return new(new Cast.AnswerResult(true, null, null));
        }
    }
}

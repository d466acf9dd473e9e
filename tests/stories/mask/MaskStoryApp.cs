using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;
using ScriptRuntime.Kelpmoor;
using StoryPlus;

namespace Orvu.Stories.Tests;

/// <summary>The real app with the sample mask story embedded, on a headless host whose clock is stepped.</summary>
public sealed class MaskStoryApp : IDisposable
{
    public const string Id = "maskstory";

    private static readonly Lazy<FileInfo> Package = new(() => StoryApp.Pack(Path.Combine(Repository.Root, "content", Id), Id));

    public MaskStoryApp(string? dataFolder = null, bool window = false, string language = "en") =>
        App = new StoryApp(dataFolder, window, Package.Value, language);

    public StoryApp App { get; }

    public HeadlessHost Engine => App.Engine;

    public static MaskVideoManager Videos => MaskVideoManager.Ins;

    public static MaskStoryManager Flow => MaskStoryManager.Ins;

    public static MaskUIStoryManager Ui => MaskUIStoryManager.Ins;

    public static bool IsRunning => RunningSubApp.Id == Id && !Scene.HasSession;

    public static int CurrentIndex => MaskVideoManager.HasIns ? Videos.currentVideoData?.Index ?? -1 : -1;

    /// <summary>
    /// Launches the story from the home screen and runs until the clip plays that a visit starts at: the first, unless the child
    /// finished something before.
    /// </summary>
    public void Enter(int at = 0)
    {
        SubAppSystem.Launch(Id);
        RunUntilClip(at);
    }

    public void RunUntil(Func<bool> condition) => App.RunUntil(condition);

    /// <summary>Runs until the clip plays and its start has been handled.</summary>
    public void RunUntilClip(int index)
    {
        RunUntil(() => IsRunning && CurrentIndex == index && Videos.currentVideoData?.VideoPlayer is { IsPlaying: true });
        Engine.Advance(0.2);
    }

    /// <summary>Runs until the sub-scene with that resource key is in place.</summary>
    public void RunUntilLoaded(string key) => RunUntil(() =>
        Flow.PreloadSceneDatasList.Find(scene => scene.SceneName == key) is { InteractiveLoadState: InteractiveLoadState.PreloadComplete });

    /// <summary>Skips the current clip to a moment before its end.</summary>
    public void SkipToEnd()
    {
        if (Videos.currentVideoData?.VideoPlayer is { } player)
            player.Time = Math.Max(0, player.Length - 0.1);
    }

    /// <summary>Lets the current clip end and the gate, if any, run out.</summary>
    public void FinishClip(double settle = 0.3)
    {
        SkipToEnd();
        Engine.Advance(settle);
    }

    /// <summary>Plays the first clip and its gate, and the second clip into its mask interactive, the paint room.</summary>
    public void EnterPaint()
    {
        FinishClip();
        RunUntilClip(1);
        FinishClip();
        RunUntilLoaded("scenes/paint.scene.json");
        Engine.Advance(0.5);
    }

    /// <summary>From the paint room, hands the child back and plays the little interactive after it until its star is tapped.</summary>
    public void PlayOnPastTheStar()
    {
        Tap("done");
        RunUntilClip(2);
        Engine.Advance(1.6);
        Tap("star");
        RunUntilClip(3);
    }

    /// <summary>From the paint room, plays on past the star and through the yellow and purple clips into the garden.</summary>
    public void PlayIntoTheGarden()
    {
        PlayOnPastTheStar();
        FinishClip();
        RunUntilClip(4);
        FinishClip();
        RunUntilLoaded("scenes/garden.scene.json");
        Engine.Advance(0.5);
    }

    public void Tap(string id) => Tap(TPKMObjectRegistry.GetByID(id)!);

    /// <summary>Taps the middle of an interface node, on a canvas over the screen or on one drawn by a camera.</summary>
    public void Tap(SceneNode node)
    {
        var position = node.Transform.position;
        var canvas = node.GetComponent<Lumwick.Platform.UI.Canvas>();
        for (var up = node.Transform.Parent; canvas is null && up is not null; up = up.Parent)
            canvas = up.Node.GetComponent<Lumwick.Platform.UI.Canvas>();

        App.Tap((Vector2)(canvas is { Mode: Lumwick.Platform.UI.CanvasMode.Camera, WorldCamera: { } camera } ? camera.WorldToScreenPoint(position) : position));
    }

    /// <summary>The analytics and other routes whose argument holds all of the texts.</summary>
    public int Sent(params string[] texts) => App.Routes.Count(call => call.Json is { } json && texts.All(json.Contains));

    public void Dispose() => App.Dispose();
}

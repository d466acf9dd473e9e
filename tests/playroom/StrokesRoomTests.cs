using JQV;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Orvu.Desktop.Tests;
using ScriptRuntime.Kelpmoor;

namespace Orvu.Playroom.Tests;

/// <summary>The strokes room of the playroom, headless, touched by more than one finger, on a clock that the test steps.</summary>
public sealed class StrokesRoomTests : IDisposable
{
    private const string LittleSwipe = "Just a little swipe";

    private readonly HeadlessHost _engine = new();
    private readonly DesktopApp _app;

    public StrokesRoomTests()
    {
        try
        {
            _app = new DesktopApp(_engine, package: WindowTests.Package.Value);
            SubAppSystem.Launch("playroom");
            _engine.RunUntil(() => RunningSubApp.Id == "playroom" && !Scene.HasSession);
            Scene.DirectSwitch("scenes/strokes.scene.json", Scene.LoadFrom.AssetBundle);
            _engine.RunUntil(() => !Scene.HasSession);
            _engine.Step();
        }
        catch
        {
            _engine.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        var failures = _engine.Failures;
        _app.Dispose();
        _engine.Dispose();
        Assert.Empty(failures);
    }

    private static string Status => TPKMObjectRegistry.GetByID("status")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// A second finger that taps the pad while the first swipes it leaves the first one's swipe as it is: the words go on
    /// telling that swipe, not that it fell short, and the finger's path is no stroke until the last finger lifts.
    /// </summary>
    [Fact]
    public void A_second_finger_lifted_from_the_pad_mid_swipe_leaves_the_swipe_words_to_the_first()
    {
        var pad = (Vector2)Camera.Main!.WorldToScreenPoint(TPKMObjectRegistry.GetByID("pad")!.Transform.position);
        var (first, second) = (pad - new Vector2(40, 0), pad + new Vector2(20, 30));
        InputFeed.TouchDown(1, first);
        _engine.Step();
        for (var step = 1; step <= 3; step++)
        {
            InputFeed.TouchMove(1, first + new Vector2(4 * step, 0));
            _engine.Step();
        }

        Assert.StartsWith("Swiping", Status);
        InputFeed.TouchDown(2, second);
        _engine.Step();
        InputFeed.TouchUp(2);
        _engine.Step(2);
        Assert.StartsWith("Swiping", Status);

        // The first finger goes on swiping a little further, a path that the strokes would tell if the pad were let go.
        for (var step = 4; step <= 12; step++)
        {
            InputFeed.TouchMove(1, first + new Vector2(4 * step, 1));
            _engine.Step();
        }

        Assert.DoesNotContain("stroke", Status, StringComparison.OrdinalIgnoreCase);
        InputFeed.TouchUp(1);
        _engine.Step(2);
        Assert.True(Status.StartsWith(LittleSwipe, StringComparison.Ordinal) || Status.StartsWith("Swish", StringComparison.Ordinal), Status);
    }
}

using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;

namespace Orvu.Stories.Tests;

/// <summary>A story started from the home screen in a real window, watched at one point of every frame.</summary>
internal static class StoryStart
{
    /// <summary>How many frames of the first clip are watched once the switch has ended.</summary>
    private const int ClipFrames = 20;

    /// <summary>
    /// Starts the story and checks that no frame is black until its first clip shows, and that the first frames of the clip
    /// once the switch has ended show the clip's colour: the loading view neither leaves a gap nor fades over the clip.
    /// </summary>
    /// <param name="entered">Whether the switch into the story has ended.</param>
    /// <param name="at">Where the first clip shows its background, counted from the bottom left.</param>
    public static void HandsOverWithoutAGap(StoryApp app, string id, Func<bool> entered, Color firstClip, (int X, int Y) at)
    {
        app.RunUntilHome();
        var black = new List<string>();
        var covered = new List<string>();
        var clipFrames = 0;
        app.EveryFrame = () =>
        {
            var picture = Graphics.ReadPixels(RenderTargetId.CameraTarget);
            var pixel = picture.GetPixel(at.X, at.Y);
            picture.DestroyNow();
            if (pixel.MaxComponent < 0.05f)
                black.Add($"frame {Time.FrameCount}: {pixel}");

            if (!entered())
                return;

            clipFrames++;
            if (Math.Max((pixel - firstClip).MaxComponent, (firstClip - pixel).MaxComponent) > 0.08f)
                covered.Add($"frame {Time.FrameCount}: {pixel}");
        };
        SubAppSystem.Launch(id);
        app.RunUntil(() => clipFrames >= ClipFrames);
        app.EveryFrame = null;

        Assert.True(black.Count == 0, $"{black.Count} black frames: " + string.Join('\n', black.Take(10)));
        Assert.True(
            covered.Count == 0, $"{covered.Count} frames of the first clip covered: " + string.Join('\n', covered.Take(10)));
    }
}

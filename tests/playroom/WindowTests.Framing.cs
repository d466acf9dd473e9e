using Lumwick.Platform;
using Orvu.Desktop.Tests;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    private static readonly string[] RoomScenes =
        ["drags", "strokes", "masks", "scroll", "effects", "loaders", "dressup", "candy", "sauce", "paint", "lenses", "jelly", "rope"];

    /// <summary>
    /// Each room shows on a 4:3 screen every thing that it shows whole on the 16:9 screen it was laid out for: nothing that a
    /// child plays with is cut by a side of a tablet's screen. A picture of each is kept, in Chinese at 4:3.
    /// </summary>
    [Fact]
    public void Every_room_shows_whole_at_4_3_what_it_shows_whole_at_16_9()
    {
        Reopen(1280, 720);
        var whole = RoomScenes.ToDictionary(scene => scene, scene =>
        {
            Enter($"scenes/{scene}.scene.json");
            return ShownWhole().ToHashSet();
        });

        Reopen(1024, 768, "zh");
        var cut = new List<string>();
        foreach (var scene in RoomScenes)
        {
            Enter($"scenes/{scene}.scene.json");
            MouseTo(Screen.Width - 2, Screen.Height - 2);
            RealWindow.Capture($"{scene}-4x3-zh");
            cut.AddRange(whole[scene].Except(ShownWhole()).Select(thing => $"{scene}: {thing}"));
        }

        Assert.Empty(cut);
        Assert.Empty(_window.Host.Failures);
    }

    /// <summary>The paths of the scene's drawn things that lie wholly within the screen's sides, as the main camera sees them.</summary>
    private static IEnumerable<string> ShownWhole()
    {
        var camera = Camera.Main!;
        foreach (var renderer in Scenes.FindComponents<Renderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer is LineRenderer || renderer.Bounds.size == Vector3.Zero)
                continue;

            var (min, max) = (renderer.Bounds.Min, renderer.Bounds.Max);
            var (left, right) = (float.MaxValue, float.MinValue);
            for (var corner = 0; corner < 8; corner++)
            {
                var at = camera.WorldToScreenPoint(new Vector3(
                    (corner & 1) == 0 ? min.x : max.x, (corner & 2) == 0 ? min.y : max.y, (corner & 4) == 0 ? min.z : max.z));
                (left, right) = (MathF.Min(left, at.x), MathF.Max(right, at.x));
            }

            if (left >= -1 && right <= Screen.Width + 1)
                yield return PathOf(renderer.Node);
        }
    }

    private static string PathOf(SceneNode node) => node.Parent is { } parent ? $"{PathOf(parent)}/{node.Name}" : node.Name;
}

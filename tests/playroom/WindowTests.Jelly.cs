/*
 * Pulls, releases and pokes the jelly with the mouse, and measures it in two ways: by the soft
 * body's surface vertices and by the green pixels in captured pictures. The resting values are
 * taken first, because each later step is judged against them.
 */
using Lumwick.Platform;
using Orvu.Desktop.Tests;
using Tarnel;
using Tarnel.Rendering.SoftBodies;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Fact]
    public void The_jelly_stretches_after_a_pull_wobbles_back_when_let_go_and_takes_a_dent_from_a_poke()
    {
        Reopen(960, 540);
        Enter("scenes/jelly.scene.json");
        var body = Scenes.FindComponents<GrabbableSoftBody>().Single();
        var camera = Camera.Main!;
        var middle = camera.WorldToScreenPoint(body.Transform.position);
        // The rightmost vertex follows the pull to the side; the average depth follows the poke,
        // which pushes the surface towards greater z, away from the camera.
        var (restRight, restFront) = (Surface(body).Max(point => point.x), Surface(body).Average(point => point.z));

        // Pulled to the right from just right of its middle, the jelly comes after the finger.
        var from = camera.WorldToScreenPoint(body.Transform.position + new Vector3(0.6f, 0, -1.2f));
        // The three pictures are read along this one row, so that their edges can be compared.
        var row = (int)from.y;
        var restEdge = RightEdge(RealWindow.Capture("jelly-rest"), row);
        MouseTo(X(from), Y(from));
        Press();
        // Six moves of 20 pixels take the pointer 120 pixels to the right while the button stays
        // down.
        for (var step = 1; step <= 6; step++)
            MouseTo(X(from) + 20 * step, Y(from));
        Frames(10);
        var pulled = Surface(body).Max(point => point.x);
        Assert.True(pulled > restRight + 0.05f, $"{pulled} after a pull from {restRight}");
        Assert.InRange(RightEdge(RealWindow.Capture("jelly"), row), restEdge + 15, Screen.Width);
        Assert.Equal("Stretch it... and let go", Status);
        Release();
        Assert.Equal("Wobble wobble! Pull it again, or poke it", Status);

        _window.RunUntil(() => Surface(body).Max(point => point.x) < restRight + 0.01f);
        Frames(5);
        Assert.InRange(RightEdge(RealWindow.Capture("jelly-back"), row), restEdge - 4, restEdge + 4);

        // A tap without a move pokes the side that faces the camera in.
        MouseTo(X(middle), Y(middle));
        Press();
        Release();
        Assert.Equal("Boing! A poke", Status);
        // The average runs over the whole surface, which a local dent shifts only a little, hence
        // the small margin.
        Assert.True(Surface(body).Average(point => point.z) > restFront + 0.001f);
        Assert.Empty(_window.Host.Failures);
    }

    /// <summary>The last pixel of a row that shows the green of the jelly.</summary>
    private static int RightEdge(Texture2D picture, int y)
    {
        for (var x = picture.Width - 1; x >= 0; x--)
        {
            var pixel = picture.GetPixel(x, y);
            // Green must lead both other channels: (0.4, 0.8, 0.5) passes, while white or grey,
            // with equal channels, does not. Scanning from the right makes the first match the
            // edge; a row without green gives -1.
            if (pixel.g > pixel.r + 0.15f && pixel.g > pixel.b + 0.1f)
                return x;
        }

        return -1;
    }

    private static Vector3[] Surface(GrabbableSoftBody body)
    {
        // The vertices are copied to a managed array before their native memory is freed, so
        // callers own a snapshot and have nothing to dispose.
        var surface = body.GetSurfaceVertices(Allocator.Persistent);
        var points = surface.ToArray();
        surface.Dispose();
        return points;
    }
}

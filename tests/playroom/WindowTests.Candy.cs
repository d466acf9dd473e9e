using Lumwick.Platform;
using Orvu.Desktop.Tests;
using Tarnel.DivorIvori;

namespace Orvu.Playroom.Tests;

public sealed partial class WindowTests
{
    [Fact]
    public void The_candy_grows_pink_on_its_stick_as_the_floss_winds_in_and_strands_drift_towards_it()
    {
        Enter("scenes/candy.scene.json");
        var candy = Scenes.FindComponents<DivorIvoriSegmentUnitGroup>().Single();
        var spinner = Scenes.FindComponents<DivorIvoriFreeUnitGroup>().Single();
        var middle = candy.Transform.TransformPoint(new Vector3(0, 0.5f, 0));

        // However many frames the room ran while it loaded, it starts over here: an empty candy, no strands in the air and
        // a repeatable run of chance.
        SharedRandom.Seed(11);
        spinner.Clear();
        candy.Initialize();
        (spinner.MinSpawningInterval, spinner.MaxSpawningInterval) = (0.4f, 0.4f);
        spinner.Initialize();
        Frames(1);

        // Above the strands' way, inside the outermost shell: nothing is revealed there yet.
        var top = Camera.Main!.WorldToScreenPoint(candy.Transform.TransformPoint(new Vector3(0.3f, 0.9f, 0)));
        var bare = RealWindow.Capture("candy-bare");
        Assert.True(IsSky(bare.GetPixel((int)top.x, (int)top.y)));

        candy.EntadSpeed = 360;
        _window.RunUntil(() => candy.Percent >= 0.6f);
        var picture = RealWindow.Capture("candy");

        // The inner shells are full and drawn in pink over the sky; floss hangs in the air on the way from the spinner.
        Assert.True(Near(picture, middle, pixel => pixel.r > 0.9f && pixel.g < 0.85f && pixel.b > 0.7f));
        // At the window's left edge, beyond the machine that the strands come out of, only sky.
        Assert.True(IsSky(picture.GetPixel(4, picture.Height / 4)));
        // A strand is pink only towards its tail, so some point along the way, not one chosen spot, shows it.
        var way = spinner.Transform.position;
        Assert.Contains(
            Enumerable.Range(1, 4), step => Near(picture, way + new Vector3(0.6f * step, 0, 0), pixel => pixel.r > pixel.b + 0.05f));
        Assert.Empty(_window.Host.Failures);

        static bool IsSky(Color pixel) => pixel.b > 0.95f && pixel.r < 0.9f && pixel.g > 0.9f;
    }
}

/*
 * Checks a component that records a camera's view into numbered PNG files, by running it in a
 * headless scene and reading the disk afterwards. The constructor sets up one disabled camera and
 * a red cube, and each test attaches an exporter, steps the host a few frames and then inspects
 * the temporary folder, the log and the clock. xUnit builds a new instance for each case, so no
 * case sees another's folder.
 */
using Art;
using Lumwick.Platform;

namespace Tarnel.Rendering.Tests.ArtComponents;

public sealed class ParticleExporterFrameTests : Scene
{
    private const int FrameWidth = 32;
    private const int FrameHeight = 18;

    private readonly string _folder = Directory.CreateTempSubdirectory("orvu-export-").FullName;
    private readonly Camera _recorded;

    public ParticleExporterFrameTests()
    {
        _recorded = AddCamera("Recorded");
        (_recorded.Orthographic, _recorded.OrthographicSize, _recorded.Enabled) = (true, 1, false);

        // Opaque red on the left half of the recorded view, nothing on the right.
        var cube = AddCube(Color.Red, new Vector3(-0.9f, 0, 5));
        cube.Transform.localScale = new Vector3(1.6f, 2, 1);
    }

    [Fact]
    public void Frames_go_to_numbered_files_with_the_alpha_the_effect_covers_and_then_the_exporter_goes()
    {
        var exporter = AddExporter("Sparks", frames: 3);
        Host.Step(1);
        Assert.Equal(25, Time.CaptureFrameRate);
        Host.Step(5);

        var written = Directory.GetFiles(Path.Combine(_folder, "Sparks")).Select(Path.GetFileName).Order();
        // The names are sorted above because Directory.GetFiles promises no order.
        Assert.Equal(["0001.png", "0002.png", "0003.png"], written);
        Assert.True(exporter.IsDestroyed);
        Assert.Equal(1, Host.Log.Count(entry => entry.Message == "Finish"));
        Assert.Equal(1f, Time.Scale);

        // The frame time goes back to the clock's once the export is over.
        Assert.Equal(0, Time.CaptureFrameRate);

        var picture = Texture2D.Decode(File.ReadAllBytes(Path.Combine(_folder, "Sparks", "0002.png")), "0002.png");
        Save(picture, "exported-frame");
        Assert.Equal((FrameWidth, FrameHeight), (picture.Width, picture.Height));
        // The two probes sit at x = 8 and x = 24 on row 9, the middle of each half: the cube must
        // come out opaque and the bare half with alpha 0, not a background colour.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)picture.GetPixel(FrameWidth / 4, FrameHeight / 2));
        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)picture.GetPixel(FrameWidth * 3 / 4, FrameHeight / 2));
    }

    [Fact]
    public void An_exporter_on_the_recorded_camera_copies_it_once()
    {
        // The exporter sits on the very node whose camera it records, so a copy of that node could
        // bring a second exporter along. One component and one output folder show that it doesn't.
        var exporter = _recorded.Node.AddComponent<ParticleExporterFrame>();
        (exporter.folder, exporter.frameCount, exporter.tagerCamera) = (_folder, 2, _recorded);
        (exporter.screenWidth, exporter.screenHeight) = (FrameWidth, FrameHeight);
        Host.Step(2);
        Assert.Single(Scenes.FindComponents<ParticleExporterFrame>());
        Host.Step(3);

        Assert.Equal(2, Directory.GetFiles(Path.Combine(_folder, "Recorded")).Length);
        Assert.Single(Directory.GetDirectories(_folder));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../outside")]
    [InlineData("a\\b")]
    public void A_node_name_that_is_no_plain_folder_name_writes_nothing(string name)
    {
        var exporter = AddExporter(name, frames: 2);
        Host.Step(4);

        Assert.Empty(Directory.GetFileSystemEntries(_folder));
        // The second argument is a search pattern, so this looks for an entry called "outside"
        // beside the temporary folder, where "../outside" would have led.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(_folder)!, "outside"));
        Assert.Contains("must be a plain folder name", Assert.Single(TakeFailures()).Message);
        Assert.False(exporter.IsDestroyed);
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private ParticleExporterFrame AddExporter(string name, int frames)
    {
        var node = new SceneNode(name);
        // The node stays inactive until the fields are set, so nothing that runs on activation
        // sees an exporter without its folder, camera or size.
        node.SetActive(false);
        var exporter = node.AddComponent<ParticleExporterFrame>();
        (exporter.folder, exporter.frameCount, exporter.tagerCamera) = (_folder, frames, _recorded);
        (exporter.screenWidth, exporter.screenHeight) = (FrameWidth, FrameHeight);
        node.SetActive(true);
        return exporter;
    }
}
